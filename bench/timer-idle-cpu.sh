#!/usr/bin/env bash
# CPU share of one core while the escape-room timer runs in the window (the stand-in host of
# --timer-demo), against the same app resting on its game list, in one run.
#
#   bench/timer-idle-cpu.sh [SECONDS]      (default 15 s)
#
# The timer is started by a script, then left counting: it redraws once a second at 15 frames a second.
# Twice: in the stand-in host of --timer-demo, and as a user reaches it on the road (the escape-room
# game, downloaded once before, opened from its tile, its timer chosen on the detail screen).
# Runs itself under xvfb-run when there is no display. Not part of .ci/run.
set -euo pipefail
SELF="$(cd "$(dirname "$0")" && pwd)/$(basename "$0")"
cd "$(dirname "$SELF")/.."
. bench/lib.sh
SECONDS_IDLE=${1:-15}

if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "$SELF" "$@"
fi

build_release
WORK=$(mktemp -d)
trap 'rm -rf "$WORK"' EXIT
RETURNING="--set-string locale=en --set-int legal_v2_en=1 --set-int introtutorial_en=1 --set-int first_install=1"
# The first start builds the sample content cache and fetches the catalogue and its pictures; let that
# finish outside the measurements.
dotnet "$BRENNIK" --headless --data "$WORK/app" $RETURNING --script <(echo "wait 10") >/dev/null 2>&1 || true

cat >"$WORK/run.script" <<'SCRIPT'
wait 2
click /_ui_system/TimerDemo/Special/kelvar_timer(Clone)/Start/btnStart
wait 600
SCRIPT
cat >"$WORK/rest.script" <<'SCRIPT'
wait 600
SCRIPT
# The same timer as a user reaches it: the escape-room game downloaded once (outside the measurement),
# then opened from its tile, its timer chosen on the detail screen and started.
cat >"$WORK/download.script" <<'SCRIPT'
expect-log "All Preparing Done!"
wait 1
drag "/_ui_system/tutorialSelection/SafeArea/Scroll View" 0 -900
wait 2
click-tile brennik_clockwork_vault
wait 2
clickid download
expect-log "Download finished!"
wait 2
quit
SCRIPT
cat >"$WORK/road.script" <<'SCRIPT'
expect-log "All Preparing Done!"
wait 1
drag "/_ui_system/tutorialSelection/SafeArea/Scroll View" 0 -900
wait 2
click-tile brennik_clockwork_vault
wait 2
clickid special
wait 2
click "/_ui_system/tutorial/Special/kelvar_timer(Clone)/Start/btnStart"
mark timer-started
wait 600
SCRIPT
# Each run starts at the top of the list.
TOP="--set-float listScrollPosition=0"
dotnet "$BRENNIK" --headless --data "$WORK/app" $RETURNING $TOP --script "$WORK/download.script" >"$WORK/download.out" 2>&1 \
  || { echo "the escape-room game did not download:"; tail -5 "$WORK/download.out"; exit 1; }

# measure [--after PATTERN] ARGS...: CPU share of the app run with ARGS, counted from 4 s after the start
# or, with --after, from the moment its output shows PATTERN
measure() {
  local after=""
  if [ "$1" = "--after" ]; then after=$2; shift 2; fi
  dotnet "$BRENNIK" --data "$WORK/app" $RETURNING $TOP "$@" >"$WORK/out.txt" 2>&1 &
  local pid=$!
  if [ -n "$after" ]; then
    for _ in $(seq 1 600); do grep -q "$after" "$WORK/out.txt" && break; sleep 0.1; done
    grep -q "$after" "$WORK/out.txt" || { echo "no \"$after\" from the app:" >&2; tail -5 "$WORK/out.txt" >&2; }
  else
    sleep 4
  fi
  cpu_share "$pid" "$SECONDS_IDLE"
}

pct() { awk -v x="$1" 'BEGIN{printf "%6.2f %%", x*100}'; }
timer_cpu=$(measure --timer-demo --script "$WORK/run.script")
road_cpu=$(measure --after "mark timer-started" --script "$WORK/road.script")
list_cpu=$(measure --script "$WORK/rest.script")
# The baseline: a bare Raylib window at the timer's 15 frames a second, drawing a few rectangles every frame.
dotnet "$BARE" --fps 15 --tiles 3 >"$WORK/bare.out" 2>&1 &
bare_cpu=$(cpu_share $! "$SECONDS_IDLE")
echo "CPU over ${SECONDS_IDLE} s (share of one core):"
echo "  escape-room timer running   $(pct "$timer_cpu")"
echo "  the same, opened on the road $(pct "$road_cpu")   (the game's detail screen, its tool host)"
echo "  game list at rest           $(pct "$list_cpu")"
echo "  bare raylib loop (15 fps)   $(pct "$bare_cpu")"
bench_result "escape-room timer running, idle (CPU share)" "$timer_cpu" "bare raylib loop, 15 fps" "$bare_cpu" "of a core"
bench_result "escape-room timer opened on the road, running (CPU share)" "$road_cpu" "bare raylib loop, 15 fps" "$bare_cpu" "of a core"
