#!/usr/bin/env bash
# How reading a list grows with the number of files in one package: the content kit's read-list (the
# app's own merge into an empty catalogue, then the JSON it prints) on lists of one package holding
# 5k, 10k, 20k, 40k and 80k files, each timed around the process, with the kit started on an empty list
# as the fixed cost. Linear growth shows as a steady time per 1,000 files. Not part of .ci/run.
#
#   bench/read-list-scaling.sh [SIZES...]      (default 5000 10000 20000 40000 80000)
set -euo pipefail
cd "$(dirname "$0")/.."
SIZES=("$@")
[ ${#SIZES[@]} -gt 0 ] || SIZES=(5000 10000 20000 40000 80000)
dotnet build src/Brennik.ContentKit -c Release -v q -nologo >/dev/null
KIT="src/Brennik.ContentKit/bin/Release/net10.0/Brennik.ContentKit.dll"
WORK=$(mktemp -d)
trap 'rm -rf "$WORK"' EXIT

# one package "big" in section "s" with N pdf files, written as the server writes lists (UTF-16 LE)
make_list() {
  python3 - "$1" "$2" <<'PY'
import sys
n, out = int(sys.argv[1]), sys.argv[2]
files = "".join("pdf|file_%06d.pdf|1000|q1w2e3r4t5y6u7i8o9p0aa==|q1w2e3r4t5y6u7i8o9p0aa==|" % i for i in range(n))
text = "brennik_loca|20100|de\ns|Spiele\nbig|s|Ein grosses Spiel|1|1\u00ac%d|Grundspiel|%s\n" % (n, files)
open(out, "wb").write(text.encode("utf-16-le"))
PY
}

now_ms() { date +%s%3N; }
time_read() {
  local t0; t0=$(now_ms)
  dotnet "$KIT" read-list "$1" --type loca >/dev/null 2>&1
  echo $(( $(now_ms) - t0 ))
}

make_list 0 "$WORK/empty.sav3"
base=$(time_read "$WORK/empty.sav3")
echo "read-list of a list without files (start-up of the kit): $base ms"
for n in "${SIZES[@]}"; do
  make_list "$n" "$WORK/list.sav3"
  ms=$(time_read "$WORK/list.sav3")
  awk -v n="$n" -v ms="$ms" -v b="$base" -v kb="$(( $(stat -c %s "$WORK/list.sav3") / 1024 ))" \
    'BEGIN {printf "  %6d files (%6d KiB): %6d ms, %.1f ms per 1,000 files beyond the start-up\n", n, kb, ms, (ms - b) / (n / 1000)}'
done
