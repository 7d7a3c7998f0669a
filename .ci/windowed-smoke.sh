#!/usr/bin/env bash
# Windowed smoke run under a virtual display: the game opens its window on the fixture hall,
# a script taps through it (button, toggle, slider, a world object), a screenshot is taken, and
# the run must pass, the picture must not be blank, and the same script run headless must end
# in the same state. Then the first room of the shipped game is played through in a window.
#
# Needs (Debian): xvfb xauth fonts-dejavu-core jq, and the GL/X11 libraries the window loads
# (libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1).
set -euo pipefail
cd "$(dirname "$0")/.."

for tool in xvfb-run xauth; do
  command -v "$tool" >/dev/null 2>&1 || { echo "windowed smoke: '$tool' is missing (apt-get install xvfb xauth)" >&2; exit 1; }
done

if [ ! -f src/Orrery/bin/Debug/net10.0/Orrery.dll ]; then
  dotnet build src/Orrery/Orrery.csproj -c Debug -v quiet -nologo
fi
game() { dotnet src/Orrery/bin/Debug/net10.0/Orrery.dll "$@"; }
windowed() { xvfb-run -a -s "-screen 0 1280x720x24" dotnet src/Orrery/bin/Debug/net10.0/Orrery.dll "$@"; }

out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
fixture=tests/Orrery.Desktop.Tests/Fixtures/content
script=tests/Orrery.Desktop.Tests/Fixtures/smoke.script

echo "windowed smoke: fixture hall in a window"
windowed --content "$fixture" --data-dir "$out/windowed" --script "$script" \
  --dump-state "$out/windowed.json" --screenshot "$out/hall.png"
game --check-image "$out/hall.png"

echo "windowed smoke: the same script headless"
game --headless --content "$fixture" --data-dir "$out/headless" --script "$script" --dump-state "$out/headless.json"

# Log counts differ by design (the window, the font and the sound device log lines of their own).
if command -v jq >/dev/null 2>&1; then
  if ! diff <(jq 'del(.logCounts)' "$out/windowed.json") <(jq 'del(.logCounts)' "$out/headless.json"); then
    echo "windowed smoke: the windowed and the headless run ended in different states" >&2
    exit 1
  fi
  echo "windowed smoke: windowed and headless runs ended in the same state"
else
  echo "windowed smoke: jq is missing; the windowed and headless states were not compared" >&2
fi

if [ -f content/build.json ]; then
  echo "windowed smoke: the first room played through in a window"
  windowed --data-dir "$out/game" --script tests/walkthroughs/slice.script --screenshot "$out/game.png"
  game --check-image "$out/game.png"
fi
echo "windowed smoke: passed"
