#!/usr/bin/env bash
# Kills a headless run of the level list with SIGKILL at random moments, again and again on one data folder, and
# checks after every kill that the next start finds every level won before it: the stored level index is the one
# the killed run printed when it last moved on from a won level, no store was moved aside as damaged, and the start logs no error.
# Usage: scripts/kill-loop.sh [kills (default 50)] [longest run before a kill, seconds (default 4)]
set -euo pipefail
kills=${1:-50}
longest=${2:-4}
root=$(cd "$(dirname "$0")/.." && pwd)
dotnet build "$root/src/Brelt" -c Release -nologo -v q >/dev/null
game="$root/src/Brelt/bin/Release/net10.0/Brelt.dll"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
data="$work/data"
mkdir -p "$data"

# The index a win at J leaves, learned from the runs' own lines, for a kill between a win's save and its line.
declare -A next
expected=0
wins=0
for ((k = 1; k <= kills; k++)); do
  out="$work/run.txt"
  dotnet "$game" --headless --autoplay --start-now --levels 100000 --data-dir "$data" >"$out" 2>&1 &
  pid=$!
  sleep "$(awk -v r="$RANDOM" -v l="$longest" 'BEGIN { printf "%.3f", 0.2 + (l - 0.2) * r / 32767 }')"
  kill -KILL "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true

  previous=$expected
  while read -r index; do
    next[$previous]=$index
    previous=$index
    wins=$((wins + 1))
  done < <(sed -n 's/.*Moved on from level .*; the stored level index is \([0-9]*\).*/\1/p' "$out")
  expected=$previous

  report="$work/report.json"
  if ! dotnet "$game" --headless --frames 3 --data-dir "$data" --report "$report" >"$work/check.txt" 2>&1; then
    echo "kill $k: the next start failed:" >&2
    cat "$work/check.txt" >&2
    exit 1
  fi
  start=$(sed -n 's/.*"levelIndexAtStart": *\([0-9]*\).*/\1/p' "$report")
  if [ "$start" != "$expected" ]; then
    if [ -n "${next[$expected]:-}" ] && [ "${next[$expected]}" = "$start" ]; then
      # Killed after the win was stored but before its line was printed.
      expected=$start
    else
      echo "kill $k: the next start is at level index $start, but the killed run stopped at $expected." >&2
      exit 1
    fi
  fi
  if grep -q '"errors": \[$' "$report" || ! grep -q '"errors": \[\]' "$report"; then
    echo "kill $k: the next start logged errors:" >&2
    cat "$report" >&2
    exit 1
  fi
  if compgen -G "$data/*.damaged-*" >/dev/null; then
    echo "kill $k: a store was moved aside as damaged:" >&2
    ls "$data" >&2
    exit 1
  fi
done
echo "$kills kills, $wins levels won before them: every next start found its index ($expected at the end), no damaged store, no error."
