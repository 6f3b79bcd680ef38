#!/usr/bin/env bash
# Builds the players' packages into artifacts/: a self-contained, single-file Salvobox for each platform
# (no .NET needed to run it), with its native raylib library, the font and its licence, and a players'
# README; the Linux package also has a desktop entry, its icon and a script that installs both.
#
#   tools/publish.sh                 # linux-x64, win-x64 and osx-arm64
#   tools/publish.sh linux-x64       # only the platforms named
#
# Each package is a folder artifacts/salvobox-RID and an archive beside it (.tar.gz, or .zip for Windows).
set -euo pipefail
cd "$(dirname "$0")/.."

rids=("$@")
if [ "${#rids[@]}" -eq 0 ]; then
  rids=(linux-x64 win-x64 osx-arm64)
fi

mkdir -p artifacts
for rid in "${rids[@]}"; do
  name="salvobox-$rid"
  out="artifacts/$name"
  rm -rf "$out" "artifacts/$name.tar.gz" "artifacts/$name.zip"
  echo "Publishing $rid"
  dotnet publish src/Salvobox.Desktop -c Release -r "$rid" --self-contained \
    -p:PublishSingleFile=true -p:PublishReadyToRun=true -p:EnableCompressionInSingleFile=true -p:DebugType=none -p:DebugSymbols=false \
    -o "$out" -nologo -v quiet
  cp tools/package/README.txt "$out/README.txt"

  case "$rid" in
    linux-*)
      cp tools/package/salvobox.desktop "$out/salvobox.desktop"
      cp tools/package/install-desktop-entry.sh "$out/install-desktop-entry.sh"
      chmod +x "$out/install-desktop-entry.sh" "$out/Salvobox"
      # The icon is painted by the game itself; only a program built for this machine can paint it.
      if [ "$rid" = "linux-$(uname -m | sed 's/x86_64/x64/;s/aarch64/arm64/')" ]; then
        "$out/Salvobox" --export-icon "$out/salvobox.png"
      else
        dotnet run --project src/Salvobox.Desktop -c Release -nologo -v quiet -- --export-icon "$out/salvobox.png"
      fi
      ;;
  esac

  for required in Assets/Fonts/DejaVuSans-Bold.ttf Assets/Fonts/LICENSE-DejaVu.txt README.txt; do
    if [ ! -f "$out/$required" ]; then
      echo "The $rid package lacks $required." >&2
      exit 1
    fi
  done

  case "$rid" in
    win-*) (cd artifacts && rm -f "$name.zip" && zip -qr "$name.zip" "$name") ;;
    *) tar -C artifacts -czf "artifacts/$name.tar.gz" "$name" ;;
  esac
  echo "  $out ($(du -sh "$out" | cut -f1))"
done
