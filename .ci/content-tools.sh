#!/usr/bin/env bash
# The designers' tools over the shipped game: the content check must find no error, the language
# files must pass gettext's own checker without a word, every content file must read cleanly with
# a standard JSON5 parser, and the dead-end finder must finish and find no dead end.
#
# Needs (Debian): gettext (msgfmt), node-json5 (and nodejs).
set -euo pipefail
cd "$(dirname "$0")/.."

if [ ! -f src/Orrery/bin/Debug/net10.0/Orrery.dll ]; then
  dotnet build src/Orrery/Orrery.csproj -c Debug -v quiet -nologo
fi
game() { dotnet src/Orrery/bin/Debug/net10.0/Orrery.dll "$@"; }

echo "content tools: content check"
game --check

echo "content tools: language files (msgfmt -c)"
shopt -s nullglob
po=(content/lang/*.po content/lang/*/*.po)
for f in "${po[@]}"; do
  out=$(msgfmt -c -o /dev/null "$f" 2>&1) || { echo "$out" >&2; exit 1; }
  if [ -n "$out" ]; then echo "$out" >&2; echo "content tools: $f is not clean for msgfmt -c" >&2; exit 1; fi
done
echo "content tools: ${#po[@]} language files clean"

echo "content tools: JSON5"
find content -name '*.json' -not -path 'content/art/*' -print0 | NODE_PATH=/usr/share/nodejs xargs -0 node -e '
  const JSON5 = require("json5"); const fs = require("fs");
  let bad = 0;
  for (const f of process.argv.slice(1)) {
    try { JSON5.parse(fs.readFileSync(f, "utf8")); } catch (e) { console.error(f + ": " + e.message); bad++; }
  }
  console.log("content tools: " + (process.argv.length - 1) + " files read by JSON5" + (bad ? ", " + bad + " failed" : ""));
  process.exit(bad ? 1 : 0);'

echo "content tools: dead-end finder"
# The search plays the game headless many hundred times over: an optimised build halves its time.
# It goes up to the way into the Observatory; docs/dead-end-finder.md says why the whole house is
# searched by hand for now.
dotnet build src/Orrery/Orrery.csproj -c Release -v quiet -nologo
roads=$(mktemp -d)
trap 'rm -rf "$roads"' EXIT
dotnet src/Orrery/bin/Release/net10.0/Orrery.dll --explore --explore-goal Observatory --roads "$roads" --explore-seconds 540
