#!/usr/bin/env bash
# Clicks the start menu's settings gear N times, each press held HOLD_MS, and counts the clicks that answered
# (each answered click opens or closes the settings, which hides or shows the theme button beside the gear).
# Usage: gear-clicks.sh GAME_BINARY [N=20] [HOLD_MS=0]; run it under xvfb-run -s "-screen 0 540x960x24".
set -euo pipefail
game=$1
count=${2:-20}
hold=${3:-0}
work=$(mktemp -d)
"$game" --data-dir "$work/data" --frames 100000000 > "$work/game.log" 2>&1 &
pid=$!
trap 'kill $pid 2>/dev/null || true; rm -rf "$work"' EXIT
window=""
for _ in $(seq 100); do
    window=$(xdotool search --onlyvisible --name '^Salvobox$' 2>/dev/null | head -1 || true)
    [[ -n $window ]] && break
    sleep 0.1
done
[[ -n $window ]] || { echo "no window"; exit 1; }
sleep 2
eval "$(xdotool getwindowgeometry --shell "$window")"
# The UI is laid out for 540 x 960 and scaled to fit; the gear sits 60 from the bottom left, the theme button
# 60 from the bottom right.
scale=$(awk "BEGIN{s=$WIDTH/540; t=$HEIGHT/960; print (s<t)?s:t}")
gear_x=$(awk "BEGIN{printf \"%d\", 60*$scale}")
face_x=$(awk "BEGIN{printf \"%d\", $WIDTH-60*$scale}")
face_y=$(awk "BEGIN{printf \"%d\", $HEIGHT-60*$scale}")

# The theme button's face: 30 x 30 pixels round its centre.
theme_face() {
    xwd -silent -id "$window" > "$work/shot.xwd"
    python3 - "$work/shot.xwd" "$face_x" "$face_y" <<'PY'
import hashlib, struct, sys
data = open(sys.argv[1], 'rb').read()
header = struct.unpack('>25I', data[:100])
size, bpl, ncolors = header[0], header[12], header[19]
pixels = data[size + ncolors * 12:]
x, y = int(sys.argv[2]), int(sys.argv[3])
rows = b''.join(pixels[row * bpl + (x - 15) * 4:row * bpl + (x + 15) * 4] for row in range(y - 15, y + 15))
print(hashlib.sha1(rows).hexdigest())
PY
}

xdotool mousemove --window "$window" "$gear_x" "$face_y"
sleep 0.5
before=$(theme_face)
answered=0
for _ in $(seq "$count"); do
    if (( hold == 0 )); then
        xdotool mousedown 1 mouseup 1
    else
        xdotool mousedown 1 sleep "$(awk "BEGIN{print $hold/1000}")" mouseup 1
    fi
    sleep 0.5
    after=$(theme_face)
    [[ $after != "$before" ]] && answered=$((answered + 1))
    before=$after
done
echo "$answered of $count clicks held $hold ms answered"
