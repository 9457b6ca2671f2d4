#!/usr/bin/env bash
# Download throughput of the app's queue against curl, on loopback, from the same content server in one run.
#
#   bench/download-vs-curl.sh [MB] [RUNS]      (default a 200 MB package, 3 runs)
#
# The package (five files: icon, language file, document, sound, video; seeded random bytes) is built
# once; the real content server serves it on 127.0.0.1. Each run fetches it with curl (one file after
# another into a fresh folder, as the queue does) and with the download driver (the app's catalogue and
# queue, headless at 60 frames per second, into a fresh data folder: streaming to a temporary file,
# the MD5 check and the move into place included). Times are wall clock from the first request to the
# last file in place; the driver reports its own ("ready SECONDS"), curl's is measured around the loop.
# curl does no check, so each run also times curl followed by md5sum per file (the same work as the
# app), and the floor of any client that checks each file's MD5 before it counts as there: the bytes
# before the video (the last and largest file) at curl's pace plus the MD5 of the video's bytes alone
# (from memory, in-process), since that hash can start no earlier than the video's first byte and runs
# no faster. Prints each run (with the driver's peak resident memory) and the median ratios. Not part of .ci/run.
# For where the app's time goes, run the driver by hand with --trace 1 (a line per request with its stages).
# Then the update case, RUNS times: the package downloaded into a fresh data folder, a new version of the
# video published, and the driver run again over the same folder with --trace 1; it prints the update's
# time and the longest main-thread step of that run (the frame that took the video's completion and put it
# over the old copy), the figure that shows whether an update holds the window.
set -euo pipefail
cd "$(dirname "$0")/.."
. bench/lib.sh
MB=${1:-200}
RUNS=${2:-3}

dotnet build tests/Brennik.DownloadDriver -c Release -v q -nologo >/dev/null
dotnet build src/Brennik.ContentServer -c Release -v q -nologo >/dev/null
# BENCH_DRIVER: another build of the driver (the code before a change, for a same-run comparison).
DRIVER="${BENCH_DRIVER:-tests/Brennik.DownloadDriver/bin/Release/net10.0/Brennik.DownloadDriver.dll}"
SERVER="src/Brennik.ContentServer/bin/Release/net10.0/Brennik.ContentServer.dll"
WORK=$(mktemp -d)
SERVER_PID=""
trap '[ -n "$SERVER_PID" ] && kill "$SERVER_PID" 2>/dev/null; rm -rf "$WORK"' EXIT

dotnet "$DRIVER" make-tree --out "$WORK/tree" --package bench_game --mb "$MB" >"$WORK/files.txt"
start_content_server "$SERVER" "$WORK/tree" "$WORK"
WEB="$BASE/fabelo_app/v3_3_5"
BYTES=$(awk '{s += $3} END {print s}' "$WORK/files.txt")
LAST_BYTES=$(tail -n 1 "$WORK/files.txt" | awk '{print $3}')
echo "package: $(wc -l <"$WORK/files.txt") files, $BYTES bytes, served by $BASE"

now() { date +%s.%N; }
ratios=()
ratios2=()
ratios3=()
floors=()
curls=()
boths=()
apps=()
for run in $(seq 1 "$RUNS"); do
  rm -rf "$WORK/curl" "$WORK/data"
  mkdir -p "$WORK/curl"
  t0=$(now)
  while read -r _ rel _ _; do
    curl -sf -o "$WORK/curl/$(basename "$rel")" "$WEB/$rel"
  done <"$WORK/files.txt"
  t1=$(now)
  curl_s=$(echo "$t1 - $t0" | bc -l)
  # The floor for any client that checks each file's MD5 before it counts as there: the bytes before the
  # video at curl's pace, then the video's MD5, which can start no earlier than its first byte and runs
  # no faster than the hash alone (timed in-process from memory, as the checksum thread hashes).
  video_md5=$(dotnet "$DRIVER" md5-speed "$LAST_BYTES" | sed -n 's/^md5-speed //p')
  floor_s=$(echo "$curl_s * ($BYTES - $LAST_BYTES) / $BYTES + $video_md5" | bc -l)
  # The same work as the app: each file fetched, then its MD5 computed before the next.
  rm -rf "$WORK/curl"
  mkdir -p "$WORK/curl"
  t0=$(now)
  while read -r _ rel _ _; do
    curl -sf -o "$WORK/curl/$(basename "$rel")" "$WEB/$rel"
    md5sum "$WORK/curl/$(basename "$rel")" >/dev/null
  done <"$WORK/files.txt"
  t1=$(now)
  both_s=$(echo "$t1 - $t0" | bc -l)
  dotnet "$DRIVER" run --server "$BASE" --data "$WORK/data" --package bench_game --fps 60 >"$WORK/driver.out" 2>/dev/null || true
  app_s=$(sed -n 's/^ready //p' "$WORK/driver.out")
  rss_mb=$(sed -n 's/^rss_peak_mb //p' "$WORK/driver.out")
  [ -n "$app_s" ] || { echo "the driver did not complete the package"; exit 1; }
  ratio=$(echo "$app_s / $curl_s" | bc -l)
  ratio2=$(echo "$app_s / $both_s" | bc -l)
  ratio3=$(echo "$app_s / $floor_s" | bc -l)
  ratios3+=("$ratio3")
  floors+=("$floor_s")
  ratios+=("$ratio")
  ratios2+=("$ratio2")
  curls+=("$curl_s")
  boths+=("$both_s")
  apps+=("$app_s")
  printf 'run %d: curl %.3f s (%.0f MB/s), curl+md5sum %.3f s, floor %.3f s (video MD5 %.3f s), app %.3f s (%.0f MB/s, peak resident %s MB): app/curl %.2f, app/(curl+md5sum) %.2f, app/floor %.2f\n' "$run" "$curl_s" \
    "$(echo "$BYTES / 1048576 / $curl_s" | bc -l)" "$both_s" "$floor_s" "$video_md5" "$app_s" "$(echo "$BYTES / 1048576 / $app_s" | bc -l)" "${rss_mb:-?}" "$ratio" "$ratio2" "$ratio3"
done
printf 'median app/curl: %.2f, median app/(curl+md5sum): %.2f, median app/floor: %.2f (floor/curl %.2f)\n' "$(printf '%s\n' "${ratios[@]}" | median)" \
  "$(printf '%s\n' "${ratios2[@]}" | median)" "$(printf '%s\n' "${ratios3[@]}" | median)" \
  "$(echo "$(printf '%s\n' "${floors[@]}" | median) / $(printf '%s\n' "${curls[@]}" | median)" | bc -l)"
app_med=$(printf '%s\n' "${apps[@]}" | median)
bench_result "download a ${MB} MB package (queue, MD5 check)" "$app_med" "curl" "$(printf '%s\n' "${curls[@]}" | median)" s "$(printf '%s\n' "${ratios[@]}" | median)"
bench_result "download a ${MB} MB package (queue, MD5 check)" "$app_med" "curl + md5sum" "$(printf '%s\n' "${boths[@]}" | median)" s "$(printf '%s\n' "${ratios2[@]}" | median)"
bench_result "download a ${MB} MB package (queue, MD5 check)" "$app_med" "floor (curl before the video + its MD5)" "$(printf '%s\n' "${floors[@]}" | median)" s "$(printf '%s\n' "${ratios3[@]}" | median)"

# The update case: the video replaced over its older copy (an update of a game already on the device).
updates=()
steps=()
for run in $(seq 1 "$RUNS"); do
  rm -rf "$WORK/data"
  dotnet "$DRIVER" make-tree --out "$WORK/tree" --package bench_game --mb "$MB" >/dev/null
  dotnet "$DRIVER" run --server "$BASE" --data "$WORK/data" --package bench_game --fps 60 >/dev/null 2>&1 || { echo "the first download failed"; exit 1; }
  dotnet "$DRIVER" make-tree --out "$WORK/tree" --package bench_game --mb "$MB" --video-seed $((100 + run)) >/dev/null
  dotnet "$DRIVER" run --server "$BASE" --data "$WORK/data" --package bench_game --fps 60 --trace 1 >"$WORK/update.out" 2>/dev/null || true
  up_s=$(sed -n 's/^ready //p' "$WORK/update.out")
  step_ms=$(sed -n 's/^trace step \([0-9.]*\) at .*/\1/p' "$WORK/update.out" | head -n 1)
  [ -n "$up_s" ] || { echo "the driver did not complete the update"; exit 1; }
  updates+=("$up_s")
  steps+=("$step_ms")
  printf 'update %d: app %.3f s, longest main-thread step %s ms (next: %s)\n' "$run" "$up_s" "$step_ms" \
    "$(sed -n 's/^trace step \([0-9.]*\) at .*/\1/p' "$WORK/update.out" | sed -n '2,3p' | paste -sd ' ')"
done
printf 'median update: %.3f s, median longest main-thread step: %.2f ms\n' "$(printf '%s\n' "${updates[@]}" | median)" "$(printf '%s\n' "${steps[@]}" | median)"
