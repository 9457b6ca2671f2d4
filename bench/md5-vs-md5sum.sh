#!/usr/bin/env bash
# The app's file checksum (Base64 MD5, read in blocks, as the download queue checks every file) against
# md5sum on the same file in one run.
#
#   bench/md5-vs-md5sum.sh [MB] [RUNS]      (default a 1024 MB file, 3 runs)
#
# The file (random bytes) is read once before timing, so both read it from the page cache. md5sum is
# timed around the process; the app's time is measured in-process by the download driver's "checksum"
# command (its start-up, about 0.1 s, left out) and also around the process. Prints each run and the
# median ratio app / md5sum. Not part of .ci/run.
set -euo pipefail
cd "$(dirname "$0")/.."
. bench/lib.sh
MB=${1:-1024}
RUNS=${2:-3}

dotnet build tests/Brennik.DownloadDriver -c Release -v q -nologo >/dev/null
DRIVER="tests/Brennik.DownloadDriver/bin/Release/net10.0/Brennik.DownloadDriver.dll"
WORK=$(mktemp -d)
trap 'rm -rf "$WORK"' EXIT
FILE="$WORK/big.bin"
head -c "$((MB * 1024 * 1024))" /dev/urandom >"$FILE"
cat "$FILE" >/dev/null

now() { date +%s.%N; }
ratios=()
sums=()
apps=()
for run in $(seq 1 "$RUNS"); do
  t0=$(now); ref=$(md5sum "$FILE" | cut -d' ' -f1); t1=$(now)
  md5_s=$(echo "$t1 - $t0" | bc -l)
  t2=$(now); out=$(dotnet "$DRIVER" checksum "$FILE"); t3=$(now)
  outside_s=$(echo "$t3 - $t2" | bc -l)
  app_s=$(echo "$out" | cut -d' ' -f3)
  sum=$(echo "$out" | cut -d' ' -f2)
  # Same digest, or the comparison means nothing: md5sum prints hex, the app Base64.
  [ "$(echo -n "$sum" | base64 -d | od -An -tx1 | tr -d ' \n')" = "$ref" ] || { echo "digests differ: $sum vs $ref"; exit 1; }
  ratio=$(echo "$app_s / $md5_s" | bc -l)
  ratios+=("$ratio")
  sums+=("$md5_s")
  apps+=("$app_s")
  printf 'run %d: md5sum %.3f s, app %.3f s in-process (%.3f s with start-up), app/md5sum %.2f\n' "$run" "$md5_s" "$app_s" "$outside_s" "$ratio"
done
median=$(printf '%s\n' "${ratios[@]}" | median)
printf '%d MB, median app/md5sum: %.2f\n' "$MB" "$median"
bench_result "MD5 of a ${MB} MB file" "$(printf '%s\n' "${apps[@]}" | median)" "md5sum" "$(printf '%s\n' "${sums[@]}" | median)" s "$median"
