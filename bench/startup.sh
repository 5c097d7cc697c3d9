#!/usr/bin/env bash
# Start-up to the first drawn menu frame: each command is started RUNS times (5 unless said)
# under the virtual screen, draws one frame of the menu, saves it and quits; the median
# wall time of the whole process is printed in milliseconds, one line per command.
#
# Usage: bash bench/startup.sh [--runs N] NAME=COMMAND ...
#   e.g. bash bench/startup.sh installed=night-hollow "dotnet run=dotnet run --project src/NightHollow.Desktop --"
# The commands get: --frames 1 --screenshot FILE --data-dir DIR --seed 1
set -euo pipefail
runs=5
if [ "${1:-}" = "--runs" ]; then runs=$2; shift 2; fi
[ $# -gt 0 ] || { sed -n '2,9p' "$0"; exit 2; }
work=$(mktemp -d "${TMPDIR:-/tmp}/nh-startup.XXXXXX")
trap 'rm -rf "$work"' EXIT

# One display for every run, so no run pays for starting it.
# A display number nobody holds: another server's would ask for its own authorisation.
n=$(( 90 + RANDOM % 400 ))
while [ -e "/tmp/.X$n-lock" ] || [ -e "/tmp/.X11-unix/X$n" ]; do n=$(( n + 1 )); done
display=":$n"
Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
trap 'kill "$xvfb" 2>/dev/null; rm -rf "$work"' EXIT
for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.1; done
kill -0 "$xvfb" 2>/dev/null || { echo "startup: the virtual screen $display did not start" >&2; exit 1; }

for entry in "$@"; do
  name=${entry%%=*}
  cmd=${entry#*=}
  times=()
  for i in $(seq "$runs"); do
    rm -f "$work/shot.png"
    start=$(date +%s%N)
    # shellcheck disable=SC2086 # the command is meant to split into words
    DISPLAY=$display $cmd --frames 1 --screenshot "$work/shot.png" --data-dir "$work/data" --seed 1 >/dev/null 2>"$work/err" \
      || { echo "startup: '$name' failed:" >&2; cat "$work/err" >&2; exit 1; }
    end=$(date +%s%N)
    [ -s "$work/shot.png" ] || { echo "startup: '$name' drew no frame" >&2; exit 1; }
    times+=($(( (end - start) / 1000000 )))
  done
  median=$(printf '%s\n' "${times[@]}" | sort -n | sed -n "$(( (runs + 1) / 2 ))p")
  echo "startup: $name: median ${median} ms of $runs (${times[*]})"
done
