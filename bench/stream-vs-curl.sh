#!/usr/bin/env bash
# The engine's streaming download (WebDownload into a file, headless host at 60 frames per second)
# against curl, on loopback, for the same file from the same content server in one run; and the
# memory the engine's process uses meanwhile (it must stay flat: the body goes through one 64 KiB buffer).
#
#   bench/stream-vs-curl.sh [MB] [RUNS]      (default a 500 MB file, 3 runs)
#
# The engine fetches a small file first, untimed, so its figure is the streaming and not the first use
# of its HTTP stack; curl's time includes starting curl (a few milliseconds).
# Prints each run (times, MB/s, the engine's resident and managed memory) and the median ratio
# engine / curl. Not part of .ci/run.
set -euo pipefail
cd "$(dirname "$0")/.."
. bench/lib.sh
MB=${1:-500}
RUNS=${2:-3}

dotnet build bench/Brennik.StreamBench -c Release -v q -nologo >/dev/null
dotnet build src/Brennik.ContentServer -c Release -v q -nologo >/dev/null
BENCH="bench/Brennik.StreamBench/bin/Release/net10.0/Brennik.StreamBench.dll"
SERVER="src/Brennik.ContentServer/bin/Release/net10.0/Brennik.ContentServer.dll"
WORK=$(mktemp -d)
SERVER_PID=""
trap '[ -n "$SERVER_PID" ] && kill "$SERVER_PID" 2>/dev/null; rm -rf "$WORK"' EXIT

mkdir -p "$WORK/tree"
head -c $((MB * 1048576)) /dev/urandom >"$WORK/tree/big.bin"
head -c 65536 /dev/urandom >"$WORK/tree/warm.bin"
start_content_server "$SERVER" "$WORK/tree" "$WORK"
URL="$BASE/big.bin"
echo "file: $MB MB served by $BASE"

now() { date +%s.%N; }
ratios=()
ratios_md5=()
curls=()
engines=()
engines_md5=()
for run in $(seq 1 "$RUNS"); do
  rm -f "$WORK/curl.bin" "$WORK/engine.bin"
  t0=$(now)
  curl -sf -o "$WORK/curl.bin" "$URL"
  t1=$(now)
  curl_s=$(echo "$t1 - $t0" | bc -l)
  dotnet "$BENCH" "$URL" "$WORK/engine.bin" "$BASE/warm.bin" >"$WORK/engine.out"
  get() { sed -n "s/^$1 //p" "$WORK/engine.out"; }
  engine_s=$(get seconds)
  [ "$(get bytes)" = "$((MB * 1048576))" ] || { echo "the engine wrote $(get bytes) bytes"; exit 1; }
  cmp -s "$WORK/engine.bin" "$WORK/tree/big.bin" || { echo "the engine's file differs from the served one"; exit 1; }
  ratio=$(echo "$engine_s / $curl_s" | bc -l)
  ratios+=("$ratio")
  curls+=("$curl_s")
  engines+=("$engine_s")
  printf 'run %d: curl %.3f s (%.0f MB/s), engine %.3f s (%.0f MB/s), engine/curl %.2f; engine memory: resident %s -> peak %s MB, managed heap peak %s MB, allocated %s MB over %s frames\n' \
    "$run" "$curl_s" "$(echo "$MB / $curl_s" | bc -l)" "$engine_s" "$(echo "$MB / $engine_s" | bc -l)" "$ratio" \
    "$(get rss_start_mb)" "$(get rss_peak_mb)" "$(get heap_peak_mb)" "$(get allocated_mb)" "$(get frames)"
  # The same with the MD5 computed while the body streams, against curl followed by md5sum.
  rm -f "$WORK/curl.bin" "$WORK/engine.bin"
  t0=$(now)
  curl -sf -o "$WORK/curl.bin" "$URL"
  md5sum "$WORK/curl.bin" >/dev/null
  t1=$(now)
  both_s=$(echo "$t1 - $t0" | bc -l)
  dotnet "$BENCH" --md5 "$URL" "$WORK/engine.bin" "$BASE/warm.bin" >"$WORK/engine-md5.out"
  md5_s=$(sed -n 's/^seconds //p' "$WORK/engine-md5.out")
  want=$(openssl md5 -binary "$WORK/tree/big.bin" | base64)
  [ "$(sed -n 's/^md5 //p' "$WORK/engine-md5.out")" = "$want" ] || { echo "the streamed MD5 differs from the file's"; exit 1; }
  ratios_md5+=("$(echo "$md5_s / $curl_s" | bc -l)")
  engines_md5+=("$md5_s")
  printf '       with the MD5 while streaming: engine %.3f s (%.0f MB/s), engine/curl %.2f, curl+md5sum %.3f s, engine/(curl+md5sum) %.2f, resident peak %s MB\n' \
    "$md5_s" "$(echo "$MB / $md5_s" | bc -l)" "$(echo "$md5_s / $curl_s" | bc -l)" "$both_s" "$(echo "$md5_s / $both_s" | bc -l)" \
    "$(sed -n 's/^rss_peak_mb //p' "$WORK/engine-md5.out")"
done
median=$(printf '%s\n' "${ratios[@]}" | median)
printf 'median engine/curl: %.2f, with the MD5: %.2f\n' "$median" "$(printf '%s\n' "${ratios_md5[@]}" | median)"
curl_med=$(printf '%s\n' "${curls[@]}" | median)
bench_result "stream a ${MB} MB file" "$(printf '%s\n' "${engines[@]}" | median)" "curl" "$curl_med" s "$median"
bench_result "stream a ${MB} MB file with its MD5" "$(printf '%s\n' "${engines_md5[@]}" | median)" "curl" "$curl_med" s "$(printf '%s\n' "${ratios_md5[@]}" | median)"
