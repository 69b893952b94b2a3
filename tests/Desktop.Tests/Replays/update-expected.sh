#!/usr/bin/env bash
# Records every regression replay again on the game as it plays now and rewrites its .expected line.
# Run it from anywhere after a change to how the game plays; review the new lines with git diff.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../../.." && pwd)"
dotnet build -c Release "$root/src/Desktop" --nologo -v quiet
sniprun=(dotnet "$root/src/Desktop/bin/Release/net10.0/sniprun.dll")
cd "$here"
grep -v '^\s*\(#\|$\)' replays.txt | while read -r file options; do
  # shellcheck disable=SC2086
  "${sniprun[@]}" --replay "$file" --update-expected $options
done
