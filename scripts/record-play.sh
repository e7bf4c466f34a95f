#!/usr/bin/env bash
# Records a play of one level in the real window: starts the game on the level with --record-solution and drives the
# pointer with xdotool, so the moves land in the level's solution file as a person's would.
#
#   bash scripts/record-play.sh LEVEL FILE win|lose GESTURE... [-- GAME OPTION...]
#
# GESTURE, in window pixels from the top left (the window is 540x960), played one after the other:
#   press X,Y                   press at X,Y
#   move X,Y SECONDS            move in a line to X,Y over SECONDS (held or not)
#   release                     let go where the pointer is
#   wait SECONDS                do nothing for SECONDS
#   drag X1,Y1 X2,Y2 SECONDS    press at X1,Y1, move to X2,Y2 over SECONDS, hold a tenth of a second, let go
# The level starts at once (--start-now); the waits recorded count from its start, however long the window took to
# open. The game closes its window 1.5 s after the level's end and exits 1 when the play was not written (the level
# ended the other way, or not at all within BRELT_RECORD_TAIL seconds, default 20, after the last gesture).
# Without a display it runs itself again under xvfb-run. BRELT_GAME is the built game
# (default: the Release build, dotnet build Brelt.sln -c Release).
#
#   bash scripts/record-play.sh FirstSlipper assets/Levels/FirstSlipper.solution.json win \
#     wait 0.5 press 295,625 move 250,500 0.3 move 150,420 0.8 wait 0.3 release
set -euo pipefail
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" bash "$0" "$@"
fi
[ $# -ge 3 ] || { sed -n '2,20p' "$0" >&2; exit 2; }
level=$1 file=$(realpath -m -- "$2") outcome=$3
cd "$(dirname "$0")/.."
shift 3
case $outcome in win | lose) ;; *) echo "record-play: the outcome is win or lose, not '$outcome'" >&2; exit 2 ;; esac
command -v xdotool > /dev/null || { echo "record-play: xdotool is not installed (bash scripts/install-deps.sh)" >&2; exit 2; }

# The gestures as one xdotool command line, so their timing does not wait on a process start per event.
cmd=() x=0 y=0
point() { [[ $1 =~ ^-?[0-9]+,-?[0-9]+$ ]] || { echo "record-play: '$1' is no point X,Y" >&2; exit 2; }; }
seconds() { [[ $1 =~ ^[0-9]*\.?[0-9]+$ ]] || { echo "record-play: '$1' is no number of seconds" >&2; exit 2; }; }
to() { cmd+=(mousemove --window WINDOW "$1" "$2"); x=$1 y=$2; }
glide() { # to X Y over S seconds, a move a frame
  local tx=$1 ty=$2 s=$3 n i
  n=$(awk -v s="$s" 'BEGIN { n = int(s * 60 + 0.5); print (n < 1 ? 1 : n) }')
  for ((i = 1; i <= n; i++)); do
    cmd+=(sleep "$(awk -v s="$s" -v n="$n" 'BEGIN { printf "%.4f", s / n }')")
    to "$(awk -v a="$x" -v b="$tx" -v f="$i/$n" 'BEGIN { split(f, q, "/"); printf "%d", a + (b - a) * q[1] / q[2] }')" \
       "$(awk -v a="$y" -v b="$ty" -v f="$i/$n" 'BEGIN { split(f, q, "/"); printf "%d", a + (b - a) * q[1] / q[2] }')"
  done
  x=$tx y=$ty
}
game=()
while [ $# -gt 0 ]; do
  case $1 in
    press) point "$2"; to "${2%,*}" "${2#*,}"; cmd+=(mousedown 1); shift 2 ;;
    move) point "$2"; seconds "$3"; glide "${2%,*}" "${2#*,}" "$3"; shift 3 ;;
    release) cmd+=(mouseup 1); shift ;;
    wait) seconds "$2"; cmd+=(sleep "$2"); shift 2 ;;
    drag) point "$2"; point "$3"; seconds "$4"; to "${2%,*}" "${2#*,}"; cmd+=(mousedown 1)
      glide "${3%,*}" "${3#*,}" "$4"; cmd+=(sleep 0.1 mouseup 1); shift 4 ;;
    --) shift; game=("$@"); break ;;
    *) echo "record-play: unknown gesture '$1' (press, move, release, wait, drag)" >&2; exit 2 ;;
  esac
done

data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
dotnet "${BRELT_GAME:-src/Brelt/bin/Release/net10.0/Brelt.dll}" --level-template "$level" --start-now \
  --record-solution "$file" "$outcome" --data-dir "$data" "${game[@]}" &
pid=$!
w=
for _ in $(seq 200); do
  w=$(xdotool search --name '^Brelt$' 2> /dev/null | head -1) || true
  [ -n "$w" ] && break
  sleep 0.1
done
[ -n "$w" ] || { kill "$pid" 2> /dev/null; echo "record-play: the game's window did not open" >&2; exit 1; }
sleep "${BRELT_RECORD_DELAY:-2}" # the level is built and started by then
[ ${#cmd[@]} -eq 0 ] || xdotool "${cmd[@]//WINDOW/$w}" 2> /dev/null || true
for _ in $(seq $((${BRELT_RECORD_TAIL:-20} * 10))); do
  kill -0 "$pid" 2> /dev/null || break
  sleep 0.1
done
if kill -0 "$pid" 2> /dev/null; then
  echo "record-play: the level did not end; closing the game" >&2
  kill "$pid"
fi
wait "$pid"
