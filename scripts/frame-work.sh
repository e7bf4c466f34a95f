#!/usr/bin/env bash
# The frame work of every level in the window under a virtual screen (Mesa's software GL at 540 x 960): each level of
# the level list played by the built-in player from its own start, median and p95 in milliseconds.
#   bash scripts/frame-work.sh [--msaa auto|on|off] [--runs N]     (default: auto, as a fresh machine starts; 1 run)
#   BRELT=out/release/Brelt-1.0.0-linux-x64/Brelt bash scripts/frame-work.sh    a published build instead of the built one
# With several runs, each level is played N times in a row and the figures are the medians over the runs: on a
# machine shared with other work a single run's p95 follows the load more than the game. The load average is printed
# before and after, so figures from different times can be weighed.
set -euo pipefail
cd "$(dirname "$0")/.."
msaa=auto
runs=1
while [[ $# -gt 0 ]]; do
    case "$1" in
        --msaa) msaa="$2"; shift 2 ;;
        --runs) runs="$2"; shift 2 ;;
        *) echo "usage: frame-work.sh [--msaa auto|on|off] [--runs N]" >&2; exit 2 ;;
    esac
done
[[ "$runs" =~ ^[1-9][0-9]*$ ]] || { echo "--runs needs a whole number of at least 1" >&2; exit 2; }
if [ -n "${BRELT:-}" ]; then
    game=("$BRELT")
else
    dotnet build src/Brelt -c Release -nologo -v quiet >/dev/null
    game=(dotnet src/Brelt/bin/Release/net10.0/Brelt.dll)
fi
levels=$(grep -c '"LevelData/' assets/Configs/LevelsConfig.json)
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
median() { tr ' ' '\n' | grep -v '^$' | sort -g | awk '{ v[NR] = $1 } END { if (NR == 0) print "?"; else if (NR % 2) print v[(NR + 1) / 2]; else printf "%.3f\n", (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
echo "load average before: $(cut -d' ' -f1-3 /proc/loadavg) ($(nproc) processors)"
printf '%-3s %-14s %-8s %9s %9s %7s%s\n' "#" level outcome median p95 frames "$([ "$runs" -gt 1 ] && echo "   p95 of each run")"
for ((i = 0; i < levels; i++)); do
    medians="" p95s="" frames_all="" name="" outcome=""
    for ((r = 0; r < runs; r++)); do
        rm -rf "$tmp/data-$i" "$tmp/r$i.json"
        xvfb-run -a -s "-screen 0 1280x1024x24" "${game[@]}" --level "$i" --start-now --autoplay --levels 1 --msaa "$msaa" \
            --data-dir "$tmp/data-$i" --report "$tmp/r$i.json" > "$tmp/log$i" 2>&1 || true
        # The level's own entry: the first of levels.list.
        entry=$(sed -n '/"list": \[/,/^    \]/p' "$tmp/r$i.json" 2>/dev/null)
        name=$(echo "$entry" | sed -n 's/.*"template": "\(.*\)".*/\1/p' | head -n1)
        outcome=$(echo "$entry" | sed -n 's/.*"outcome": "\(.*\)".*/\1/p' | head -n1)
        medians="$medians $(echo "$entry" | sed -n 's/.*"median": \(.*\),/\1/p' | head -n1)"
        p95s="$p95s $(echo "$entry" | sed -n 's/.*"p95": \(.*\),/\1/p' | head -n1)"
        frames_all="$frames_all $(echo "$entry" | sed -n 's/.*"frames": \(.*\)/\1/p' | head -n1)"
    done
    printf '%-3s %-14s %-8s %9s %9s %7s%s\n' "$i" "${name:-?}" "${outcome:-?}" "$(echo "$medians" | median)" "$(echo "$p95s" | median)" \
        "$(echo "$frames_all" | median)" "$([ "$runs" -gt 1 ] && echo "  $p95s")"
done
echo "load average after: $(cut -d' ' -f1-3 /proc/loadavg)"
