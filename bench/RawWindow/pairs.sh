#!/usr/bin/env bash
# The window frame against the raw loop drawing the same frames, in alternating pairs.
#
#   bench/RawWindow/pairs.sh [pairs] [WIDTHxHEIGHT] [scene]     (defaults: 8 1280x720 Level04)
#
# Records an autopilot run of the scene (seed 1, 600 frames) and the drawing tape of its replay, then times
# `replay --report` against `raw-window --tape` of the same frames, each side first in half of the pairs, and
# prints every pair's work a frame and raw / ours, then the median, lowest and highest ratio. Needs a display
# (run it under xvfb-run where there is none); builds the Release programs first.
set -euo pipefail

pairs=${1:-8}
size=${2:-1280x720}
scene=${3:-Level04}
root=$(cd "$(dirname "$0")/../.." && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

dotnet build "$root/app" -c Release -v quiet -nologo > /dev/null
dotnet build "$root/bench/RawWindow" -c Release -v quiet -nologo > /dev/null
runner="$root/app/bin/Release/net10.0/runner.dll"
raw="$root/bench/RawWindow/bin/Release/net10.0/raw-window.dll"

dotnet "$runner" play --scene "$scene" --autopilot --seed 1 --frames 600 --size "$size" --record "$work/run.replay" > /dev/null
dotnet "$runner" replay "$work/run.replay" --draw-tape "$work/run.tape" | grep "draw tape"

# The mean work a frame, in ms, from either program's report.
mean() { grep "frame time" | sed 's/.*mean \([0-9.]*\) ms.*/\1/'; }
ours() { dotnet "$runner" replay "$work/run.replay" --report | mean; }
theirs() { dotnet "$raw" --tape "$work/run.tape" | mean; }

echo "ours ms, raw ms, raw / ours, first"
ratios=()
for i in $(seq 1 "$pairs"); do
    if (( i % 2 )); then o=$(ours); r=$(theirs); first=ours; else r=$(theirs); o=$(ours); first=raw; fi
    ratio=$(awk -v r="$r" -v o="$o" 'BEGIN { printf "%.3f", r / o }')
    ratios+=("$ratio")
    echo "$o, $r, $ratio, $first"
done
printf '%s\n' "${ratios[@]}" | sort -n | awk '{ v[NR] = $1 } END {
    m = NR % 2 ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2
    printf "raw / ours: median %.2f (lowest %.2f, highest %.2f), %d pairs\n", m, v[1], v[NR], NR }'
