#!/usr/bin/env bash
# Start-up to the first frame and to the home page, as the player waits for them (the loading scene's own
# seconds included in the second): bench/startup.sh [RUNS] [--first] -- COMMAND... [--vs COMMAND...]...
# (runs under a virtual screen if none). Several commands (an old build and a new one) are run in turn, one run of
# each per round, so that they share the machine's load. Prints for each run, measured from the command's start to
# the game's log lines, first_frame_ms=… home_ms=…, then the game's own figures from the process start
# (content_ms, font_ms, window_ms, first_frame_log_ms) and loading_end_to_home_ms (from the loading scene's end to the home
# page's first frame); last, the median of each figure for each command. --first stops each run at its first frame.
set -euo pipefail
runs=3
first_only=false
while [ $# -gt 0 ] && [ "$1" != "--" ]; do
  case "$1" in
    --first) first_only=true; shift ;;
    *) runs="$1"; shift ;;
  esac
done
[ "${1:-}" = "--" ] && shift
[ $# -gt 0 ] || { echo "usage: bench/startup.sh [RUNS] [--first] -- COMMAND... [--vs COMMAND...]..." >&2; exit 2; }
if [ -z "${DISPLAY:-}" ]; then
  args=("$runs"); $first_only && args+=(--first)
  exec xvfb-run -a -s "-screen 0 1280x1400x24" "$0" "${args[@]}" -- "$@"
fi
# the commands, one string each (words split on the unit separator)
commands=()
current=""
for word in "$@"; do
  if [ "$word" = "--vs" ]; then commands+=("$current"); current=""; continue; fi
  current="${current:+$current$'\x1f'}$word"
done
commands+=("$current")
now() { date +%s%3N; }
logged() { grep -o "$1 after [0-9]* ms" "$2" 2>/dev/null | head -1 | grep -o "[0-9]*" | head -1 || true; }
results="$(mktemp)"
trap 'rm -f "$results"' EXIT
for ((r = 1; r <= runs; r++)); do
  for ((c = 0; c < ${#commands[@]}; c++)); do
    IFS=$'\x1f' read -r -a command <<< "${commands[$c]}"
    data="$(mktemp -d)"
    start=$(now)
    "${command[@]}" --data-dir "$data" >/dev/null 2>&1 &
    pid=$!
    first="" home=""
    for ((i = 0; i < 1500; i++)); do
      if [ -z "$first" ] && grep -q "start-up: first frame" "$data/marchline.log" 2>/dev/null; then
        first=$(( $(now) - start ))
        $first_only && break
      fi
      if grep -q "start-up: home page" "$data/marchline.log" 2>/dev/null; then home=$(( $(now) - start )); break; fi
      sleep 0.02
    done
    kill -TERM "$pid" 2>/dev/null || true
    wait "$pid" || true
    log="$data/marchline.log"
    gap=$(grep -o "[0-9-]* ms after the loading scene ended" "$log" 2>/dev/null | head -1 | cut -d' ' -f1 || true)
    line="first_frame_ms=${first:-none} home_ms=${home:-none} content_ms=$(logged "content checked" "$log") font_ms=$(logged "font prepared" "$log")"
    line="$line window_ms=$(logged "window open" "$log")"
    line="$line first_frame_log_ms=$(logged "first frame" "$log") loading_end_to_home_ms=${gap:-none}"
    label="command $((c + 1)) run $r"
    [ ${#commands[@]} -gt 1 ] || label="run $r"
    echo "$label: $line"
    echo "$c $line" >> "$results"
    rm -rf "$data"
  done
done
# the median of each figure, per command
for ((c = 0; c < ${#commands[@]}; c++)); do
  IFS=$'\x1f' read -r -a command <<< "${commands[$c]}"
  summary=""
  for figure in first_frame_ms home_ms content_ms font_ms window_ms first_frame_log_ms loading_end_to_home_ms; do
    median=$(awk -v c="$c" -v f="$figure" '$1 == c { for (i = 2; i <= NF; i++) { split($i, kv, "="); if (kv[1] == f && kv[2] ~ /^-?[0-9]+$/) print kv[2] } }' "$results" \
      | sort -n | awk '{ v[NR] = $1 } END { if (NR == 0) print "none"; else if (NR % 2) print v[(NR + 1) / 2]; else print int((v[NR / 2] + v[NR / 2 + 1]) / 2) }')
    summary="$summary $figure=$median"
  done
  echo "median of ${command[*]}:$summary"
done
