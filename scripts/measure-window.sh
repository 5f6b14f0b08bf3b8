#!/usr/bin/env bash
# Measured runs of the game's window (not tests): start to the interactive main screen, and frame rate and
# processor use idle on the main screen and in play on a board. Runs under its own virtual X screen.
#   scripts/measure-window.sh [RUNS]      (SCALE=2 for the window at --scale 2)
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
scale=${SCALE:-1}
dotnet build src/Brimvale.Desktop -c Release -nologo -v quiet >/dev/null
game=src/Brimvale.Desktop/bin/Release/net10.0/Brimvale.Desktop.dll
work=$(mktemp -d)
trap 'kill $xvfb 2>/dev/null || true; rm -rf "$work"' EXIT
display=:$(( 400 + RANDOM % 100 ))
Xvfb "$display" -screen 0 2200x2000x24 -nolisten tcp 2>/dev/null &
xvfb=$!
export DISPLAY=$display
for _ in $(seq 50); do [[ -e /tmp/.X11-unix/X${display#:} ]] && break; sleep 0.1; done

# Waits for a line of the game's report that starts with the prefix.
wait_line() { timeout 120 tail -n +1 -f "$1" | grep -m1 "^$2" || true; }

# First launch: the privacy choices and the notification question answered by Enter.
BRIMVALE_REPORT=1 dotnet "$game" --data "$work/data" --scale "$scale" >"$work/first.txt" 2>/dev/null < <(sleep 40) &
pid=$!
wait_line "$work/first.txt" "screen ScreenMain" >/dev/null
window=$(xdotool search --sync --name '^Brimvale$' | head -1)
for _ in 1 2 3 4; do xdotool key --window "$window" Return; sleep 1; done
kill $pid 2>/dev/null || true; wait $pid 2>/dev/null || true

echo "start to the interactive main screen (ms since the process started), $runs runs:"
for i in $(seq "$runs"); do
    BRIMVALE_REPORT=1 dotnet "$game" --data "$work/data" --scale "$scale" >"$work/run$i.txt" 2>/dev/null < <(sleep 30) &
    pid=$!
    wait_line "$work/run$i.txt" "interactive" | sed 's/^/  /'
    kill $pid 2>/dev/null || true; wait $pid 2>/dev/null || true
done

echo "idle on the main screen (600 frames):"
KILN_FRAME_STATS=1 dotnet "$game" --data "$work/data" --scale "$scale" --frames 600 2>/dev/null | grep '^frames' | sed 's/^/  /'

echo "in play on a board of level 1 (1200 frames, letters typed and the pointer held down throughout):"
KILN_FRAME_STATS=1 BRIMVALE_REPORT=1 dotnet "$game" --data "$work/data" --scale "$scale" --frames 1200 >"$work/play.txt" 2>/dev/null < <(sleep 120) &
pid=$!
wait_line "$work/play.txt" "screen ScreenMain" >/dev/null
window=$(xdotool search --sync --name '^Brimvale$' | head -1)
easy=$(grep -m1 '^button .* Easy$' "$work/play.txt" | cut -d' ' -f2,3)
for _ in 1 2 3 4 5; do
    grep -q '^puzzle-displayed' "$work/play.txt" && break
    xdotool mousemove --window "$window" $easy mousedown 1 sleep 0.1 mouseup 1
    sleep 3
done
cell=$(grep -m1 '^cell' "$work/play.txt" | cut -d' ' -f4,5)
xdotool mousemove --window "$window" $cell mousedown 1 sleep 0.1 mouseup 1
( while kill -0 $pid 2>/dev/null; do
    xdotool mousedown 1 mousemove --window "$window" $cell type --delay 150 abcdefgh 2>/dev/null || true
    xdotool mouseup 1 2>/dev/null || true
  done ) &
typer=$!
wait $pid 2>/dev/null || true
kill $typer 2>/dev/null || true
grep '^frames' "$work/play.txt" | sed 's/^/  /'
