#!/usr/bin/env bash
# Builds the players' packages into artifacts/: one Salvobox program for each platform (no .NET needed to run
# it; native code for the platform this runs on, a ReadyToRun single file for the others), with its native
# raylib library, the font and its licence, and a players' README; the Linux package also has a desktop
# entry, its icon and the scripts that install and uninstall both.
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

# The platform this machine is: its package is compiled to native code (no runtime, no compiler at start).
# Native compilation needs the target system's own linker, so the others are precompiled (ReadyToRun)
# single files with the .NET runtime inside.
case "$(uname -s)" in
  Linux) host_os=linux ;;
  Darwin) host_os=osx ;;
  MINGW* | MSYS* | CYGWIN*) host_os=win ;;
  *) host_os=unknown ;;
esac
host_rid="$host_os-$(uname -m | sed 's/x86_64/x64/;s/amd64/x64/;s/aarch64/arm64/')"

mkdir -p artifacts
for rid in "${rids[@]}"; do
  name="salvobox-$rid"
  out="artifacts/$name"
  rm -rf "$out" "artifacts/$name.tar.gz" "artifacts/$name.zip"
  if [ "$rid" = "$host_rid" ]; then
    echo "Publishing $rid (native code)"
    dotnet publish src/Salvobox.Desktop -c Release -r "$rid" \
      -p:PublishAot=true -p:DebugType=none -p:DebugSymbols=false \
      -o "$out" -nologo -v quiet
  else
    echo "Publishing $rid (ReadyToRun single file)"
    dotnet publish src/Salvobox.Desktop -c Release -r "$rid" --self-contained \
      -p:PublishSingleFile=true -p:PublishReadyToRun=true -p:EnableCompressionInSingleFile=true -p:DebugType=none -p:DebugSymbols=false \
      -o "$out" -nologo -v quiet
  fi
  cp tools/package/README.txt "$out/README.txt"

  case "$rid" in
    linux-*)
      cp tools/package/salvobox.desktop "$out/salvobox.desktop"
      cp tools/package/install-desktop-entry.sh "$out/install-desktop-entry.sh"
      cp tools/package/uninstall-desktop-entry.sh "$out/uninstall-desktop-entry.sh"
      chmod +x "$out/install-desktop-entry.sh" "$out/uninstall-desktop-entry.sh" "$out/Salvobox"
      # The icon is painted by the game itself; only a program built for this machine can paint it.
      if [ "$rid" = "$host_rid" ]; then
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
