#!/usr/bin/env bash
# Times the game's start to its first drawn frame: runs the given command (the game, with its arguments to come)
# N times (default 5) in a window under Xvfb (or the DISPLAY there is), each on a fresh data folder with no ad fill,
# and prints each start's figures and their medians: the game's own (the log's "Window: first frame drawn ... after
# the process started") and the wall time from the command's start to that line (which counts what runs before the
# game's process, such as dotnet run's build check).
#   tools/first-frame.sh [-n N] COMMAND [ARGS...]
#   tools/first-frame.sh artifacts/singoff-0.1.0-linux-x64/singoff
#   tools/first-frame.sh dotnet run -c Release --project src/Singoff.Desktop --
set -euo pipefail
runs=5
if [ "${1:-}" = "-n" ]; then runs=$2; shift 2; fi
[ $# -gt 0 ] || { sed -n '2,8p' "$0" >&2; exit 2; }
wrap=()
if [ -z "${DISPLAY:-}" ]; then wrap=(xvfb-run -a -s "-screen 0 1280x720x24 -noreset"); fi
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
game=() wall=()
for i in $(seq 1 "$runs"); do
  data="$tmp/data$i"
  mkdir -p "$data"
  echo '{"adFill":"nofill"}' > "$data/services.json"
  start=$(date +%s.%N)
  line=""
  # The game prints its log as it goes: the first-frame line ends the wait, the run itself ends after 3 s.
  while IFS= read -r l; do
    case "$l" in *"Window: first frame drawn "*) line=$l; now=$(date +%s.%N) ;; esac
  done < <("${wrap[@]}" "$@" --data-dir "$data" --seconds 3 2>&1)
  [ -n "$line" ] || { echo "start $i: no 'Window: first frame drawn' line" >&2; exit 1; }
  g=$(sed -E 's/.*first frame drawn ([0-9.]+) s.*/\1/' <<<"$line")
  w=$(echo "$now - $start" | bc)
  game+=("$g") wall+=("$w")
  printf 'start %d: first frame %.3f s after the game process started, %.3f s after the command\n' "$i" "$g" "$w"
done
median() { printf '%s\n' "$@" | sort -n | awk '{a[NR]=$1} END {print (NR%2 ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2)}'; }
printf 'median of %d: %.3f s (game process), %.3f s (command)\n' "$runs" "$(median "${game[@]}")" "$(median "${wall[@]}")"
