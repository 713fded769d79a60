#!/usr/bin/env bash
# The run benchmark's first pass (every level once, in a fresh process) for several builds, in turn:
#   bench/cold.sh [RUNS] [--together] DIR [DIR...]
#   bench/cold.sh --publish DIR [--ready-to-run]
# A DIR holds a build of the benchmark (Marchline.Bench.dll): bench/Marchline.Bench/bin/Release/net10.0 copied aside
# to keep an old one, or what --publish put there (this checkout's benchmark published into DIR, its assemblies
# compiled ahead with --ready-to-run). One run of each build per round, so that they share the machine's load; with
# --together a round's runs start at the same time. Prints each run's line (real time, the main thread's processor
# time, the compiling on other threads), then each build's medians.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
if [ "${1:-}" = "--publish" ]; then
  [ $# -ge 2 ] || { echo "usage: bench/cold.sh --publish DIR [--ready-to-run]" >&2; exit 2; }
  r2r=false
  [ "${3:-}" = "--ready-to-run" ] && r2r=true
  export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
  # ReadyToRun needs a runtime identifier; the framework is the machine's shared one either way
  rid="$(dotnet --info | sed -n 's/^ *RID: *//p' | head -1)"
  dotnet publish "$root/bench/Marchline.Bench" -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=$r2r \
    -o "$2" -nologo -v quiet
  echo "published into $2 (ReadyToRun: $r2r)"
  exit 0
fi
runs=5
together=false
dirs=()
while [ $# -gt 0 ]; do
  case "$1" in
    --together) together=true; shift ;;
    -h|--help) sed -n '2,10p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    [0-9]*) runs="$1"; shift ;;
    *) dirs+=("$1"); shift ;;
  esac
done
[ ${#dirs[@]} -gt 0 ] || { echo "usage: bench/cold.sh [RUNS] [--together] DIR [DIR...]" >&2; exit 2; }
for d in "${dirs[@]}"; do
  [ -f "$d/Marchline.Bench.dll" ] || { echo "bench/cold.sh: no Marchline.Bench.dll in $d" >&2; exit 2; }
done
results="$(mktemp)"
trap 'rm -f "$results" "$results".*' EXIT
one() {
  local c="$1" r="$2" out
  # from the build's own folder, so that each finds the content beside it or above it as it does alone
  out="$(cd "${dirs[$c]}" && dotnet Marchline.Bench.dll run --first-pass 2>&1)" || true
  x=$(echo "$out" | sed -n 's/.*first pass.* = \([0-9]*\)x real time.*/\1/p')
  cpu=$(echo "$out" | sed -n 's/.*first pass.*processor time \([0-9.]*\) s.*/\1/p')
  other=$(echo "$out" | sed -n 's/.*on other threads in \([0-9.]*\) s.*/\1/p')
  echo "$c $r ${x:-none} ${cpu:-none} ${other:-none}" > "$results.$c"
}
for ((r = 1; r <= runs; r++)); do
  for ((c = 0; c < ${#dirs[@]}; c++)); do
    if $together; then one "$c" "$r" & else one "$c" "$r"; fi
  done
  wait
  for ((c = 0; c < ${#dirs[@]}; c++)); do
    read -r _ _ x cpu other < "$results.$c"
    echo "${dirs[$c]} run $r: first_pass_x=$x main_cpu_s=$cpu other_threads_jit_s=$other"
    cat "$results.$c" >> "$results"
  done
done
median() { sort -n | awk '{a[NR] = $1} END {if (NR == 0) print "none"; else if (NR % 2) print a[(NR + 1) / 2]; else print (a[NR / 2] + a[NR / 2 + 1]) / 2}'; }
for ((c = 0; c < ${#dirs[@]}; c++)); do
  x=$(awk -v c="$c" '$1 == c && $3 != "none" {print $3}' "$results" | median)
  cpu=$(awk -v c="$c" '$1 == c && $4 != "none" {print $4}' "$results" | median)
  other=$(awk -v c="$c" '$1 == c && $5 != "none" {print $5}' "$results" | median)
  echo "${dirs[$c]}: median first_pass_x=$x main_cpu_s=$cpu other_threads_jit_s=$other"
done
