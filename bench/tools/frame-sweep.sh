#!/bin/sh
# Plays levels one after another with the built-in player in a window of its own Xvfb, with
# --frame-stats, and prints a table: level, load average before the run, frame mean and 99th
# percentile, the interval between shown frames, and the share of frames at each scale of the scene.
# The first row is the bare Raylib loop (bench/BareWindow) at the same size, measured in the same run.
#   bench/tools/frame-sweep.sh [--size 1920x1080] [--quality auto] [--fps 0] [--frames 600] [--levels "1 30 60 91"]
# Defaults: 1920x1080, auto, uncapped, 600 frames (the stats cover the frames after the first 60), all 91
# levels. ZARVINE_BIN and BARE_BIN choose the programs (default: the Release builds of this checkout).
# Run it on a quiet machine; on a shared one, at a raised priority (nice -n -15, which the Xvfb shares).
set -eu
root=$(cd "$(dirname "$0")/../.." && pwd)
size=1920x1080 quality=auto fps=0 frames=600 levels=$(seq 1 91)
while [ $# -gt 0 ]; do
    case "$1" in
        --size) size=$2; shift 2 ;;
        --quality) quality=$2; shift 2 ;;
        --fps) fps=$2; shift 2 ;;
        --frames) frames=$2; shift 2 ;;
        --levels) levels=$2; shift 2 ;;
        *) echo "frame-sweep: unknown option $1" >&2; exit 2 ;;
    esac
done
bin=${ZARVINE_BIN:-$root/src/Zarvine.Desktop/bin/Release/net10.0/zarvine}
bare=${BARE_BIN:-$root/bench/BareWindow/bin/Release/net10.0/BareWindow}
[ -x "$bin" ] || { echo "frame-sweep: no $bin (dotnet build -c Release src/Zarvine.Desktop)" >&2; exit 2; }
w=${size%x*} h=${size#*x}
work=$(mktemp -d)
trap 'kill $xvfb 2>/dev/null; rm -rf "$work"' EXIT INT TERM
# A display of its own, the screen as big as the window.
Xvfb -displayfd 3 -screen 0 "${w}x${h}x24" -nolisten tcp 3>"$work/display" 2>/dev/null &
xvfb=$!
for _ in $(seq 50); do [ -s "$work/display" ] && break; sleep 0.1; done
export DISPLAY=:$(cat "$work/display")
load() { cut -d' ' -f1 /proc/loadavg; }

printf '%-6s %-6s %9s %9s %14s  %s\n' level load "mean ms" "p99 ms" "shown mean/p99" scales
if [ -x "$bare" ]; then
    l=$(load)
    line=$("$bare" "$frames" --no-msaa --size "$size" --fps "$fps" --stats 2>&1 | grep 'frame stats' || true)
    mean=$(echo "$line" | sed -n 's/.*frame \([0-9.]*\) ms mean.*/\1/p')
    p99=$(echo "$line" | sed -n 's/.* \([0-9.]*\) ms p99.*/\1/p')
    shown=$(echo "$line" | sed -n 's/.*shown \([0-9.]*\) ms apart mean, \([0-9.]*\) ms p99.*/\1\/\2/p')
    printf '%-6s %-6s %9s %9s %14s  %s\n' bare "$l" "$mean" "$p99" "$shown" "-"
fi
for n in $levels; do
    l=$(load)
    rm -rf "$work/data"
    "$bin" --data-dir "$work/data" --scene $((n + 3)) --autoplay --mute --fps "$fps" --frame-stats \
        --frames "$frames" --size "$size" --quality "$quality" >"$work/out" 2>&1 || true
    line=$(grep 'frame stats over' "$work/out" | tail -1)
    mean=$(echo "$line" | sed -n 's/.*: frame \([0-9.]*\) ms mean.*/\1/p')
    p99=$(echo "$line" | sed -n 's/.*ms mean, \([0-9.]*\) ms p99, .*longest.*/\1/p')
    shown=$(echo "$line" | sed -n 's/.*shown \([0-9.]*\) ms apart mean, \([0-9.]*\) ms p99.*/\1\/\2/p')
    scales=$(echo "$line" | sed -n 's/.*scene scale \(.*\)$/\1/p')
    printf '%-6s %-6s %9s %9s %14s  %s\n' "$n" "$l" "${mean:-?}" "${p99:-?}" "${shown:-?}" "${scales:-?}"
done
