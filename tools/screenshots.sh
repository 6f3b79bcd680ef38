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
out=$(realpath -m "${1:-artifacts/screenshots}")
mkdir -p "$out"
dotnet build src/Salvobox.Desktop -c Release -nologo -v quiet

# name, screen, window file contents (empty: first start)
shots=(
  "screen-1366x768|1366x768|"
  "screen-1920x1080|1920x1080|"
  "screen-2560x1440|2560x1440|"
  "landscape-1600x900|1920x1080|{\"monitor\":0,\"x\":100,\"y\":60,\"width\":1600,\"height\":900,\"fullScreen\":false}"
  "tall-600x1000|1920x1080|{\"monitor\":0,\"x\":100,\"y\":30,\"width\":600,\"height\":1000,\"fullScreen\":false}"
  "fullscreen-1920x1080|1920x1080|{\"monitor\":0,\"x\":600,\"y\":40,\"width\":546,\"height\":970,\"fullScreen\":true}"
)

for shot in "${shots[@]}"; do
  IFS='|' read -r name screen window <<<"$shot"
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
    xvfb-run -a -s "-screen 0 ${screen}x24" \
      dotnet run --no-build --project src/Salvobox.Desktop -c Release -- --data-dir "$data" "${args[@]}" \
      --screenshot "$out/$name-$scene.png" > "$data/run.txt" 2>&1 || { cat "$data/run.txt" >&2; exit 1; }
    python3 .ci/check_screenshot.py "$out/$name-$scene.png" > /dev/null
    size=$(python3 -c "import struct,sys; d=open(sys.argv[1],'rb').read(24); print('%dx%d' % struct.unpack('>II', d[16:24]))" "$out/$name-$scene.png")
    echo "$name-$scene.png: window $size"
    rm -rf "$data"
  done
done
