#!/usr/bin/env bash
# Where the start's time goes, phase by phase, in a published build.
#
#   bash scripts/startup-split.sh [-n RUNS] [--window] [BINARY] [-- GAME OPTIONS]
#
# Runs the game RUNS times (default 11, after one run not counted) with BRELT_STARTUP_TRACE set to the launch time,
# so the game notes when each phase of its start ended, and prints per phase the median of: when it ended (ms since
# the process was launched), how long it took, and how much of that went to compiling methods that had no
# ahead-of-time code. Headless by default (--headless --frames 60); --window runs in a window under xvfb-run. The
# first frame is the end of the engine's first frame (in a window: once it was drawn and shown); the level's is the end
# of the first frame in which the level was built. Without BINARY, the game is published first (self-contained,
# ReadyToRun, linux-x64) into a temporary folder.
set -euo pipefail

runs=11
window=0
binary=""
while [[ $# -gt 0 ]]; do
    case "$1" in
        -n) runs="$2"; shift 2 ;;
        --window) window=1; shift ;;
        --) shift; break ;;
        -h|--help) sed -n '2,14p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
        *) binary="$1"; shift ;;
    esac
done

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
if [[ -z "$binary" ]]; then
    echo "Publishing into $work/pub ..." >&2
    dotnet publish "$root/src/Brelt" -c Release -r linux-x64 --self-contained -p:PublishReadyToRun=true -o "$work/pub" >"$work/publish.log" 2>&1 \
        || { cat "$work/publish.log" >&2; exit 1; }
    binary="$work/pub/Brelt"
fi
[[ -x "$binary" ]] || { echo "No game binary at $binary" >&2; exit 2; }

data="$work/data"
args=(--data-dir "$data")
if [[ $window -eq 1 ]]; then
    args+=(--frames 120)
    # The launch time is taken inside the virtual screen's session, so that starting the screen is not counted.
    launch=(xvfb-run -a -s "-screen 0 1280x1024x24" sh -c 'BRELT_STARTUP_TRACE="$(date +%s%N)" exec "$@"' sh)
else
    args+=(--headless --frames 60)
    launch=(sh -c 'BRELT_STARTUP_TRACE="$(date +%s%N)" exec "$@"' sh)
fi
args+=("$@")

# The first run creates the data folder and is not counted: the others start as a player's second start does.
for ((i = 0; i <= runs; i++)); do
    out="$work/run$i.txt"
    "${launch[@]}" "$binary" "${args[@]}" >/dev/null 2>"$out" || true
    [[ $i -gt 0 ]] && grep '^startup ' "$out" >>"$work/all.txt" || true
done
[[ -s "$work/all.txt" ]] || { echo "The game printed no start-up trace." >&2; exit 1; }

echo "median of $runs runs: ended at (ms since launch), phase length (ms), of it compiling (ms)"
awk '
    { phase = $11; for (i = 12; i <= NF; i++) phase = phase " " $i
      if (!(phase in seen)) { seen[phase] = 1; order[++n] = phase }
      at[phase] = at[phase] " " $2; len[phase] = len[phase] " " $4; jit[phase] = jit[phase] " " $9 }
    function median(list,    v, k, i, j, t) {
        k = split(list, v, " ")
        for (i = 2; i <= k; i++) { t = v[i] + 0; for (j = i - 1; j >= 1 && v[j] + 0 > t; j--) v[j + 1] = v[j]; v[j + 1] = t }
        return k % 2 ? v[(k + 1) / 2] : (v[k / 2] + v[k / 2 + 1]) / 2
    }
    END { for (i = 1; i <= n; i++) printf "%8.1f %8.1f %8.1f  %s\n", median(at[order[i]]), median(len[order[i]]), median(jit[order[i]]), order[i] }
' "$work/all.txt"
