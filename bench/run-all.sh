#!/usr/bin/env bash
# Every benchmark in one go, then one table: each figure of ours against its baseline measured in the
# same run (a bare Raylib loop or window, curl, md5sum, bare parsing, an empty frame) and the ratio.
#
#   bench/run-all.sh [--quick]
#
# Full: the scripts' and benchmarks' own defaults (about 30 minutes on the development machine, most of
# it BenchmarkDotNet). --quick: smaller files, fewer and shorter runs, BenchmarkDotNet's short job
# (about 6 minutes; the ratios move more from run to run). Each part's own output goes to a log in a
# temporary folder, named in the output; a part that fails is named and the rest still run (exit 1).
# Runs itself under xvfb-run when there is no display. Not part of .ci/run.
set -uo pipefail
SELF="$(cd "$(dirname "$0")" && pwd)/$(basename "$0")"
cd "$(dirname "$SELF")/.."
QUICK=0
# Figures go through awk and sort: a decimal point whatever the locale.
export LC_NUMERIC=C
[ "${1:-}" = "--quick" ] && QUICK=1

if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "$SELF" "$@"
fi

LOGS=$(mktemp -d "${TMPDIR:-/tmp}/brennik-bench-XXXXXX")
export BENCH_RESULTS="$LOGS/results.tsv"
: >"$BENCH_RESULTS"
failed=()
echo "logs: $LOGS"

# part NAME COMMAND...: runs one benchmark with its output in LOGS/NAME.log
part() {
  local name=$1; shift
  local t0; t0=$(date +%s)
  printf '%-16s ' "$name"
  if "$@" >"$LOGS/$name.log" 2>&1; then
    printf 'done in %d s\n' "$(( $(date +%s) - t0 ))"
  else
    printf 'FAILED after %d s (see %s)\n' "$(( $(date +%s) - t0 ))" "$LOGS/$name.log"
    failed+=("$name")
  fi
}

dotnet build bench/Brennik.Benchmarks -c Release -v q -nologo >"$LOGS/build.log" 2>&1 || { echo "bench/Brennik.Benchmarks does not build (see $LOGS/build.log)"; exit 1; }
BENCHMARKS=(dotnet bench/Brennik.Benchmarks/bin/Release/net10.0/Brennik.Benchmarks.dll)

if [ "$QUICK" = 1 ]; then
  part idle-cpu bench/idle-cpu.sh 5 3
  part timer-idle-cpu bench/timer-idle-cpu.sh 8
  part media-frames bench/media-frames.sh 5
  part download bench/download-vs-curl.sh 50 3
  part stream bench/stream-vs-curl.sh 100 3
  part md5 bench/md5-vs-md5sum.sh 256 3
  part ui-frame "${BENCHMARKS[@]}" ui-frame
  part home-screen "${BENCHMARKS[@]}" home-screen
  part tutorial-load "${BENCHMARKS[@]}" tutorial-load 11
  part benchmarkdotnet "${BENCHMARKS[@]}" --filter '*' --job short --artifacts "$LOGS/benchmarkdotnet"
else
  part idle-cpu bench/idle-cpu.sh
  part timer-idle-cpu bench/timer-idle-cpu.sh
  part media-frames bench/media-frames.sh
  part download bench/download-vs-curl.sh
  part stream bench/stream-vs-curl.sh
  part md5 bench/md5-vs-md5sum.sh
  part ui-frame "${BENCHMARKS[@]}" ui-frame
  part home-screen "${BENCHMARKS[@]}" home-screen
  part tutorial-load "${BENCHMARKS[@]}" tutorial-load
  part benchmarkdotnet "${BENCHMARKS[@]}" --filter '*' --artifacts "$LOGS/benchmarkdotnet"
fi

echo
echo "| what | ours | baseline (same run) | baseline's figure | ratio |"
echo "|---|---|---|---|---|"
# Shares of a core as percentages, seconds and milliseconds with three significant places, ns as they come.
awk -F'\t' '
  function show(v, u) {
    if (u == "of a core") return sprintf("%.2f %%", v * 100)
    if (u == "ns") return (v >= 1e6 ? sprintf("%.1f ms", v / 1e6) : v >= 1000 ? sprintf("%.2f µs", v / 1000) : sprintf("%.1f ns", v))
    return (v >= 100 ? sprintf("%.0f %s", v, u) : sprintf("%.3g %s", v, u))
  }
  { printf "| %s | %s | %s | %s | %s |\n", $1, show($2, $5), $3, show($4, $5), ($6 == "n/a" ? $6 : sprintf("%.2f", $6)) }' "$BENCH_RESULTS"

if [ ${#failed[@]} -gt 0 ]; then
  echo
  echo "failed: ${failed[*]}"
  exit 1
fi
