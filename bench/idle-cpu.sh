#!/usr/bin/env bash
# Idle CPU and start-up time of the Brennik window against a bare Raylib loop, in one run.
#
#   bench/idle-cpu.sh [SECONDS] [RUNS]      (default 10 s idle, 5 start-up runs)
#
# Idle: each program runs its window for SECONDS after a 2 s settle; the CPU time it used meanwhile
# (user + system, from /proc) is divided by SECONDS. Brennik shows its engine demo scene, the app's first
# screen (a new user) and the game list (a returning user); the bare loop draws a similar scene every
# frame at 30 (Raylib's SetTargetFPS), and once more with Raylib's event waiting (the idle floor). Start-up: launch to the first drawn frame, as each program reports it ("first frame
# after N ms", timed from the start of Main) and as seen from outside (launch to that line), median of RUNS.
# Quit: launch, first frame, `quit` (a one-line script), process gone, timed from outside, against the bare
# window opened, drawn once and closed (--seconds 0.001), median of 3 × RUNS interleaved rounds.
# Runs itself under xvfb-run when there is no display. Not part of .ci/run.
set -euo pipefail
SELF="$(cd "$(dirname "$0")" && pwd)/$(basename "$0")"
cd "$(dirname "$SELF")/.."
. bench/lib.sh
SECONDS_IDLE=${1:-10}
RUNS=${2:-5}

if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "$SELF" "$@"
fi

WORK=$(mktemp -d)
trap 'rm -rf "$WORK"' EXIT
# Brennik as it ships: a Release publish, with ReadyToRun images of its own assemblies.
dotnet publish src/Brennik.Desktop -c Release -r linux-x64 --self-contained false -o "$WORK/brennik" -v q -nologo >/dev/null
dotnet build bench/Brennik.BareLoop -c Release -v q -nologo >/dev/null
BRENNIK="$WORK/brennik/Brennik.Desktop.dll"
BARE="bench/Brennik.BareLoop/bin/Release/net10.0/Brennik.BareLoop.dll"

now_ms() { date +%s%3N; }

# start-up: prints "INSIDE_MS OUTSIDE_MS" for one launch of "$@", whose stdout carries "$MARK N ms"
# ("first frame after N ms", or a script's "mark LABEL after N ms")
MARK="first frame after"
startup_once() {
  local out="$WORK/startup.out" t0 pid inside=""
  : >"$out"
  t0=$(now_ms)
  "$@" >"$out" 2>&1 &
  pid=$!
  for _ in $(seq 1 3000); do
    inside=$(grep -oE "$MARK [0-9]+ ms" "$out" | grep -oE '[0-9]+ ms' | grep -oE '[0-9]+' || true)
    [ -n "$inside" ] && break
    sleep 0.005
  done
  local t1; t1=$(now_ms)
  kill "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  echo "${inside:-NaN} $((t1 - t0))"
}

# the median with the two middle values averaged for an even count
median_avg() { sort -n | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR+1)/2] : (a[NR/2] + a[NR/2+1]) / 2}'; }

startup() {
  local label=$1; shift
  local ins=() outs=()
  for _ in $(seq 1 "$RUNS"); do
    read -r i o < <(startup_once "$@")
    ins+=("$i"); outs+=("$o")
  done
  local mi mo
  mi=$(printf '%s\n' "${ins[@]}" | median_avg)
  mo=$(printf '%s\n' "${outs[@]}" | median_avg)
  echo "$label $mi $mo"
}

# idle: prints the share of one core used over SECONDS_IDLE after a 2 s settle
idle() {
  "$@" >"$WORK/idle.out" 2>&1 &
  cpu_share $! "$SECONDS_IDLE"
}

pct() { awk -v x="$1" 'BEGIN{printf "%6.2f %%", x*100}'; }
ratio() { awk -v a="$1" -v b="$2" 'BEGIN {if (b > 0) printf "%.3f", a / b; else print "n/a"}'; }

# A returning user: language chosen, legal notice accepted, intro seen, first install done: the game list.
RETURNING="--set-string locale=de --set-int legal_v2_de=1 --set-int introtutorial_de=1 --set-int first_install=1"
# A tile of the German list (the family sample game)
LIST_TILE="Mühlental"
# The app's first start builds the sample content cache; do it once outside the measurements.
dotnet "$BRENNIK" --headless --data "$WORK/app" --script <(echo "expect-log \"Content: serving\"") >/dev/null 2>&1 || true
# The returning user has the games' files already: a first run fetches them (about 100 small files).
dotnet "$BRENNIK" --headless --data "$WORK/list" $RETURNING --script <(echo "wait 12") >/dev/null 2>&1 || true

echo "idle CPU over ${SECONDS_IDLE} s (share of one core):"
demo_cpu=$(idle dotnet "$BRENNIK" --engine-demo --data "$WORK/demo")
app_cpu=$(idle dotnet "$BRENNIK" --data "$WORK/app")
list_cpu=$(idle dotnet "$BRENNIK" --data "$WORK/list" $RETURNING)
bare_cpu=$(idle dotnet "$BARE" --fps 30 --tiles 3)
wait_cpu=$(idle dotnet "$BARE" --fps 30 --tiles 3 --wait-events)
echo "  brennik engine demo (30 fps)           $(pct "$demo_cpu")   ratio to bare $(ratio "$demo_cpu" "$bare_cpu")"
echo "  brennik app, first screen              $(pct "$app_cpu")   ratio to bare $(ratio "$app_cpu" "$bare_cpu")"
echo "  brennik app, returning user's list     $(pct "$list_cpu")   ratio to bare $(ratio "$list_cpu" "$bare_cpu")"
echo "  bare raylib loop (30 fps, every frame) $(pct "$bare_cpu")"
echo "  bare raylib loop with event waiting    $(pct "$wait_cpu")"
bench_result "idle engine demo (CPU share)" "$demo_cpu" "bare raylib loop, 30 fps" "$bare_cpu" "of a core"
bench_result "idle game list (CPU share)" "$list_cpu" "bare raylib loop, 30 fps" "$bare_cpu" "of a core"

echo "start-up to the first frame (median of $RUNS, ms; inside = from Main, outside = from launch):"
read -r _ di do_ < <(startup demo dotnet "$BRENNIK" --engine-demo --data "$WORK/demo")
read -r _ ai ao < <(startup app dotnet "$BRENNIK" --data "$WORK/app")
read -r _ ri ro < <(startup bare dotnet "$BARE" --fps 30 --tiles 3)
printf '  brennik engine demo  inside %6s   outside %6s   ratio to bare (outside) %s\n' "$di" "$do_" "$(ratio "$do_" "$ro")"
printf '  brennik app          inside %6s   outside %6s   ratio to bare (outside) %s\n' "$ai" "$ao" "$(ratio "$ao" "$ro")"
printf '  bare raylib window   inside %6s   outside %6s\n' "$ri" "$ro"

# The returning user's game list shown from the saved catalogue and taking a click on a tile: the script
# clicks as soon as the tile is visible, interactable and not covered, then marks the moment.
printf 'clicktext %s\nmark list-ready\nwait 600\n' "$LIST_TILE" >"$WORK/list-ready.script"
MARK="mark list-ready after"
read -r _ li lo < <(startup list dotnet "$BRENNIK" --data "$WORK/list" $RETURNING --script "$WORK/list-ready.script")
MARK="first frame after"
echo "start-up to an interactive game list (median of $RUNS, ms; the saved catalogue shown, a tile clicked):"
printf '  brennik app, list    inside %6s   outside %6s   ratio to the bare window (outside) %s\n' "$li" "$lo" "$(ratio "$lo" "$ro")"
bench_result "start-up to the first frame, engine demo" "$do_" "bare raylib window" "$ro" ms
bench_result "start-up to the first frame, app" "$ao" "bare raylib window" "$ro" ms
bench_result "start-up to an interactive game list" "$lo" "bare raylib window, first frame" "$ro" ms

# launch to exit, wall clock, in ms, of one run of "$@"
lifetime_once() {
  local t0; t0=$(now_ms)
  "$@" >/dev/null 2>&1 || true
  echo $(( $(now_ms) - t0 ))
}
# Launch, first frame, quit, gone: 3 × RUNS rounds (a run is short and the figure moves with the
# machine's load), each round running the four programs one after another, so the baseline meets the
# same load as the app; the median of each.
printf 'quit\n' >"$WORK/quit.script"
QUIT_RUNS=$((3 * RUNS))
dqs=(); aqs=(); lqs=(); bqs=()
for _ in $(seq 1 "$QUIT_RUNS"); do
  dqs+=("$(lifetime_once dotnet "$BRENNIK" --engine-demo --data "$WORK/demo" --script "$WORK/quit.script")")
  aqs+=("$(lifetime_once dotnet "$BRENNIK" --data "$WORK/app" --script "$WORK/quit.script")")
  lqs+=("$(lifetime_once dotnet "$BRENNIK" --data "$WORK/list" $RETURNING --script "$WORK/quit.script")")
  bqs+=("$(lifetime_once dotnet "$BARE" --fps 30 --tiles 3 --seconds 0.001)")
done
dq=$(printf '%s\n' "${dqs[@]}" | median_avg)
aq=$(printf '%s\n' "${aqs[@]}" | median_avg)
lq=$(printf '%s\n' "${lqs[@]}" | median_avg)
bq=$(printf '%s\n' "${bqs[@]}" | median_avg)
echo "launch, first frame, quit, process gone (median of $QUIT_RUNS, ms):"
printf '  brennik engine demo  %6s   ratio to bare %s\n' "$dq" "$(ratio "$dq" "$bq")"
printf '  brennik app          %6s   ratio to bare %s\n' "$aq" "$(ratio "$aq" "$bq")"
printf '  brennik app, list    %6s   ratio to bare %s\n' "$lq" "$(ratio "$lq" "$bq")"
printf '  bare raylib window   %6s\n' "$bq"
bench_result "launch, first frame, quit: app, first screen" "$aq" "bare raylib window opened and closed" "$bq" ms
bench_result "launch, first frame, quit: app on its list" "$lq" "bare raylib window opened and closed" "$bq" ms
