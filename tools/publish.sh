#!/usr/bin/env bash
# A release build of the game: self-contained (no .NET needed on the player's machine) for each
# platform asked for, default linux-x64 and win-x64, each in dist/OrreryHouse-<platform>/ and
# packed as dist/OrreryHouse-<platform>.tar.gz (Linux) or .zip (Windows, when zip is there).
#
#   tools/publish.sh                  # both
#   tools/publish.sh linux-x64        # one
#
# The folder holds the executable (Orrery, Orrery.exe) with the game's icon, the content next to
# it, and for Linux a .desktop entry with its icon and install-desktop-entry.sh, which puts the
# game into the application menu. The first build of a platform fetches its .NET runtime pack.
set -euo pipefail
cd "$(dirname "$0")/.."

platforms=("$@")
[ ${#platforms[@]} -gt 0 ] || platforms=(linux-x64 win-x64)

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
for rid in "${platforms[@]}"; do
  case "$rid" in linux-x64|win-x64) ;; *) echo "publish: unknown platform '$rid' (linux-x64, win-x64)" >&2; exit 2 ;; esac
  out="dist/OrreryHouse-$rid"
  rm -rf "$out"
  echo "publish: $rid -> $out"
  dotnet publish src/Orrery/Orrery.csproj -c Release -r "$rid" --self-contained true \
    -p:DebugType=none -p:DebugSymbols=false -o "$out" -v quiet -nologo
  if [ "$rid" = linux-x64 ]; then
    cp content/sprites/ui/app_icon.png "$out/orrery-house.png"
    cp tools/release/orrery-house.desktop tools/release/install-desktop-entry.sh "$out/"
    chmod +x "$out/Orrery" "$out/install-desktop-entry.sh"
    tar -C dist -czf "dist/OrreryHouse-$rid.tar.gz" "OrreryHouse-$rid"
    echo "publish: dist/OrreryHouse-$rid.tar.gz"
  elif command -v zip >/dev/null 2>&1; then
    (cd dist && rm -f "OrreryHouse-$rid.zip" && zip -qr "OrreryHouse-$rid.zip" "OrreryHouse-$rid")
    echo "publish: dist/OrreryHouse-$rid.zip"
  fi
done
