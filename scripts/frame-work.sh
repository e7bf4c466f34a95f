#!/usr/bin/env bash
# The frame work of every level in the window under a virtual screen (Mesa's software GL at 540 x 960): each level of
# the level list played once by the built-in player from its own start, median and p95 in milliseconds.
#   bash scripts/frame-work.sh [--msaa auto|on|off]     (default: auto, as a fresh machine starts)
#   BRELT=out/release/Brelt-1.0.0-linux-x64/Brelt bash scripts/frame-work.sh    a published build instead of the built one
set -euo pipefail
cd "$(dirname "$0")/.."
msaa=${2:-auto}
[ "${1:-}" = "" ] || [ "$1" = --msaa ] || { echo "usage: frame-work.sh [--msaa auto|on|off]" >&2; exit 2; }
if [ -n "${BRELT:-}" ]; then
    game=("$BRELT")
else
    dotnet build src/Brelt -c Release -nologo -v quiet >/dev/null
    game=(dotnet src/Brelt/bin/Release/net10.0/Brelt.dll)
fi
levels=$(grep -c '"LevelData/' assets/Configs/LevelsConfig.json)
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
printf '%-3s %-14s %-8s %9s %9s %7s\n' "#" level outcome median p95 frames
for ((i = 0; i < levels; i++)); do
    xvfb-run -a -s "-screen 0 1280x1024x24" "${game[@]}" --level "$i" --start-now --autoplay --levels 1 --msaa "$msaa" \
        --data-dir "$tmp/data-$i" --report "$tmp/r$i.json" > "$tmp/log$i" 2>&1 || true
    # The level's own entry: the first of levels.list.
    entry=$(sed -n '/"list": \[/,/^    \]/p' "$tmp/r$i.json" 2>/dev/null)
    name=$(echo "$entry" | sed -n 's/.*"template": "\(.*\)".*/\1/p' | head -n1)
    outcome=$(echo "$entry" | sed -n 's/.*"outcome": "\(.*\)".*/\1/p' | head -n1)
    median=$(echo "$entry" | sed -n 's/.*"median": \(.*\),/\1/p' | head -n1)
    p95=$(echo "$entry" | sed -n 's/.*"p95": \(.*\),/\1/p' | head -n1)
    frames=$(echo "$entry" | sed -n 's/.*"frames": \(.*\)/\1/p' | head -n1)
    printf '%-3s %-14s %-8s %9s %9s %7s\n' "$i" "${name:-?}" "${outcome:-?}" "${median:-?}" "${p95:-?}" "${frames:-?}"
done
