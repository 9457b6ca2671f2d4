#!/usr/bin/env bash
# Frame cost of the media demo in the real window, against the same window with nothing moving, in one run.
#
#   bench/media-frames.sh [SECONDS]      (default 10 s per variant)
#
# Each variant of the media demo (BRENNIK_MEDIA_DEMO) runs its window for SECONDS after a 2 s settle:
#   board   the 3D board, nothing moves: the engine's idle frame (redraws once a second)
#   pieces  the board with 200 pieces each moved, turned and recoloured by its own clip (every frame drawn)
#   video   the sample video (Motion-JPEG AVI, 320x240, 12 fps) full screen over the board, decoded on a worker
# Reported: the share of one core the process used (user + system from /proc, all threads) and the CPU time per
# frame the window ran (30 frames a second). Software OpenGL under Xvfb does the drawing on the CPU too, so
# these are whole-machine figures for this setup. Runs itself under xvfb-run when there is no display.
# Not part of .ci/run.
set -euo pipefail
SELF="$(cd "$(dirname "$0")" && pwd)/$(basename "$0")"
cd "$(dirname "$SELF")/.."
. bench/lib.sh
SECONDS_RUN=${1:-10}

if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "$SELF" "$@"
fi

build_release
WORK=$(mktemp -d)
trap 'rm -rf "$WORK"' EXIT

# prints the share of one core used over SECONDS_RUN by variant $1
run() {
  BRENNIK_MEDIA_DEMO=$1 dotnet "$BRENNIK" --media-demo --data "$WORK/$1" >"$WORK/$1.out" 2>&1 &
  cpu_share $! "$SECONDS_RUN"
}

row() {
  local label=$1 share=$2 base=$3
  awk -v l="$label" -v s="$share" -v b="$base" 'BEGIN {
    printf "  %-34s %6.2f %% of a core   %6.2f ms a frame   ratio to idle %s\n", l, s * 100, s * 1000 / 30,
      (b > 0 ? sprintf("%.1f", s / b) : "n/a") }'
}

echo "media demo in the window, ${SECONDS_RUN} s each, 30 frames a second:"
board=$(run board)
pieces=$(run pieces)
video=$(run video)
row "board, nothing moves (idle frame)" "$board" "$board"
row "200 animated pieces" "$pieces" "$board"
row "full-screen video playing" "$video" "$board"
grep -h "drew" "$WORK"/*.out 2>/dev/null | sed 's/^/  /' || true
# The bare Raylib loop drawing its rectangles every frame at the same rate, for the table of bench/run-all.sh.
dotnet "$BARE" --fps 30 --tiles 40 >"$WORK/bare.out" 2>&1 &
bare=$(cpu_share $! "$SECONDS_RUN")
row "bare raylib loop (every frame drawn)" "$bare" "$board"
bench_result "media demo, 200 animated pieces (CPU share)" "$pieces" "bare raylib loop, 30 fps" "$bare" "of a core"
bench_result "media demo, full-screen video (CPU share)" "$video" "bare raylib loop, 30 fps" "$bare" "of a core"
