#!/usr/bin/env bash
# Screenshots of the game window in several shapes, under a virtual X server, for a person to look at:
#
#   tools/screenshots.sh [OUT_DIR]        (default: artifacts/screenshots)
#
# On 1366 x 768, 1920 x 1080 and 2560 x 1440 screens the window opens at its first-start size; on a
# 1920 x 1080 screen it is also restored from a window file as a landscape window, a tall window and full
# screen. Each gets a picture of the start menu and one of a volley in play (the automatic player aims),
# and each picture is checked to show the box. Needs xvfb-run (apt-get install xvfb xauth).
set -euo pipefail
cd "$(dirname "$0")/.."

# Runs on one virtual screen: every window of the list (lines of name|window file), the menu and then a
# volley in each. The script calls itself so under xvfb-run.
if [ "${1:-}" = --on-screen ]; then
  out=$2
  while IFS='|' read -r name window; do
    for scene in menu play; do
      data=$(mktemp -d)
      if [ -n "$window" ]; then
        echo "$window" > "$data/window.json"
      fi
      if [ "$scene" = menu ]; then
        args=(--level 1 --frames 60)
      else
        args=(--level 3 --autoplay --seed 1 --frames 150)
      fi
      if ! dotnet run --no-build --project src/Salvobox.Desktop -c Release -- --data-dir "$data" "${args[@]}" \
        --screenshot "$out/$name-$scene.png" > "$data/run.txt" 2>&1; then
        tail -n 3 "$data/run.txt" >&2
        exit 1
      fi
      rm -rf "$data"
    done
  done <<<"$3"
  exit 0
fi

out=$(realpath -m "${1:-artifacts/screenshots}")
mkdir -p "$out"
dotnet build src/Salvobox.Desktop -c Release -nologo -v quiet > /dev/null

# One virtual screen per size; on each, the windows to open: name and window file contents (empty: first start).
declare -A shots=(
  [1366x768]="screen-1366x768|"
  [2560x1440]="screen-2560x1440|"
  [1920x1080]="screen-1920x1080|
landscape-1600x900|{\"monitor\":0,\"x\":100,\"y\":60,\"width\":1600,\"height\":900,\"fullScreen\":false}
tall-600x1000|{\"monitor\":0,\"x\":100,\"y\":30,\"width\":600,\"height\":1000,\"fullScreen\":false}
fullscreen-1920x1080|{\"monitor\":0,\"x\":600,\"y\":40,\"width\":546,\"height\":970,\"fullScreen\":true}"
)

for screen in 1366x768 1920x1080 2560x1440; do
  # A virtual server's number can be taken by another one starting at the same moment: try a second time.
  xvfb-run -a -s "-screen 0 ${screen}x24" bash "$0" --on-screen "$out" "${shots[$screen]}" ||
    xvfb-run -a -s "-screen 0 ${screen}x24" bash "$0" --on-screen "$out" "${shots[$screen]}"
done

for png in "$out"/*.png; do
  python3 .ci/check_screenshot.py "$png" > /dev/null
  size=$(python3 -c "import struct,sys; d=open(sys.argv[1],'rb').read(24); print('%dx%d' % struct.unpack('>II', d[16:24]))" "$png")
  echo "$(basename "$png"): window $size"
done
