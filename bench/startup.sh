#!/usr/bin/env bash
# Start-up to the first frame and to the home page, as the player waits for them (the loading scene's own
# seconds included in the second): bench/startup.sh [RUNS] -- COMMAND...   (runs under a virtual screen if none)
# Prints first_frame_ms=… home_ms=… for each run, measured from the command's start to the game's log lines,
# and loading_end_to_home_ms=… (from the loading scene's end to the home page's first frame, as the game logs it).
set -euo pipefail
runs=3
if [ "${1:-}" != "--" ]; then runs="$1"; shift; fi
[ "${1:-}" = "--" ] && shift
[ $# -gt 0 ] || { echo "usage: bench/startup.sh [RUNS] -- COMMAND..." >&2; exit 2; }
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1280x1400x24" "$0" "$runs" -- "$@"; fi
now() { date +%s%3N; }
for ((r = 1; r <= runs; r++)); do
  data="$(mktemp -d)"
  start=$(now)
  "$@" --data-dir "$data" >/dev/null 2>&1 &
  pid=$!
  first="" home=""
  for ((i = 0; i < 1200; i++)); do
    if [ -z "$first" ] && grep -q "start-up: first frame" "$data/marchline.log" 2>/dev/null; then first=$(( $(now) - start )); fi
    if grep -q "start-up: home page" "$data/marchline.log" 2>/dev/null; then home=$(( $(now) - start )); break; fi
    sleep 0.02
  done
  kill -TERM "$pid" 2>/dev/null || true
  wait "$pid" || true
  gap=$(grep -o "[0-9-]* ms after the loading scene ended" "$data/marchline.log" 2>/dev/null | head -1 | cut -d' ' -f1 || true)
  echo "run $r: first_frame_ms=${first:-none} home_ms=${home:-none} loading_end_to_home_ms=${gap:-none}"
  rm -rf "$data"
done
