#!/usr/bin/env bash
# Checks a published Linux release folder as a player's machine would run it: with an empty environment (no .NET
# SDK or runtime on PATH, no DOTNET_ROOT), headless, three levels played by the built-in player and won.
#   bash scripts/check-release.sh out/release/Brelt-<version>-linux-x64
set -euo pipefail
dir=$(cd "${1:?usage: check-release.sh RELEASE_FOLDER}" && pwd)
fail() { echo "check-release.sh: $*" >&2; exit 1; }
for f in Brelt libraylib.so assets/Scenes/Build.json README.txt LICENSE.txt brelt.desktop brelt.png install-menu-entry.sh; do
    [ -e "$dir/$f" ] || fail "$dir has no $f"
done
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
version=$(env -i "$dir/Brelt" --version) || fail "Brelt --version failed"
echo "$version"
[[ "$version" =~ ^Brelt\ [0-9]+\.[0-9]+\.[0-9]+ ]] || fail "--version printed '$version'"
set +e
env -i HOME="$tmp" "$dir/Brelt" --headless --autoplay --levels 3 --data-dir "$tmp" --report "$tmp/report.json" > "$tmp/log" 2>&1
code=$?
set -e
[ $code -eq 0 ] || { cat "$tmp/log"; fail "the published game exited with $code"; }
# The report's level summary: "won": 3 and no errors.
won=$(sed -n '/"levels": {/,/"list"/s/.*"won": \([0-9]*\).*/\1/p' "$tmp/report.json")
[ "$won" = 3 ] || { cat "$tmp/report.json"; fail "the report says $won levels won, not 3"; }
grep -q '"errors": \[\]' "$tmp/report.json" || { cat "$tmp/report.json"; fail "the report lists errors"; }
echo "The published game played 3 levels, won, with no .NET on its PATH (exit 0)."
