# Shared pieces of the comparison scripts in bench/ (sourced, not run).

# median of the numbers on standard input (the lower middle for an even count)
median() { sort -g | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }

# CPU ticks (user + system) a process has used so far
cpu_ticks() { awk '{print $14 + $15}' "/proc/$1/stat"; }

# cpu_share PID SECONDS: share of one core PID uses over SECONDS after a 2 s settle; ends PID
cpu_share() {
  local pid=$1 seconds=$2 a b
  sleep 2
  a=$(cpu_ticks "$pid")
  sleep "$seconds"
  b=$(cpu_ticks "$pid")
  kill "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  awk -v a="$a" -v b="$b" -v t="$(getconf CLK_TCK)" -v s="$seconds" 'BEGIN {printf "%.4f", (b - a) / t / s}'
}

# start_content_server SERVER_DLL ROOT WORK: serves ROOT on a free loopback port;
# sets SERVER_PID and BASE (the server's address) or exits with its output
start_content_server() {
  dotnet "$1" --root "$2" --urls http://127.0.0.1:0 >"$3/server.out" 2>&1 &
  SERVER_PID=$!
  BASE=""
  for _ in $(seq 1 200); do
    BASE=$(sed -n 's/^Serving .* at \(http[^ ]*\).*/\1/p' "$3/server.out")
    [ -n "$BASE" ] && break
    sleep 0.05
  done
  [ -n "$BASE" ] || { echo "the content server did not start:"; cat "$3/server.out"; exit 1; }
}

# bench_result WHAT OURS BASELINE_NAME BASELINE UNIT [RATIO]: one row of bench/run-all.sh's table,
# appended to $BENCH_RESULTS when that is set (run on its own, a script prints only its own lines).
# RATIO defaults to OURS / BASELINE; scripts with several runs pass the median of the per-run ratios.
bench_result() {
  [ -n "${BENCH_RESULTS:-}" ] || return 0
  local ratio=${6:-}
  [ -n "$ratio" ] || ratio=$(awk -v a="$2" -v b="$4" 'BEGIN {if (b > 0) printf "%.3f", a / b; else print "n/a"}')
  printf '%s\t%s\t%s\t%s\t%s\t%s\n' "$1" "$2" "$3" "$4" "$5" "$ratio" >>"$BENCH_RESULTS"
}

# Release builds of the program and the bare Raylib loop; sets BRENNIK and BARE to their dlls.
build_release() {
  dotnet build src/Brennik.Desktop -c Release -v q -nologo >/dev/null
  dotnet build bench/Brennik.BareLoop -c Release -v q -nologo >/dev/null
  BRENNIK="src/Brennik.Desktop/bin/Release/net10.0/Brennik.Desktop.dll"
  BARE="bench/Brennik.BareLoop/bin/Release/net10.0/Brennik.BareLoop.dll"
}
