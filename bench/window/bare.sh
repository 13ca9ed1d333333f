#!/bin/sh
# CPU a frame (all threads, the software renderer's too) of the bare window (--demo=bare) and of the empty stage
# (--demo=empty), alternating, at one window size: the yardstick a room's "ms of CPU a frame" is held against.
# Fails when a run prints no figure. SHORT=1 (CI): one run of each, 3 s.
# Usage: [SHORT=1] bench/window/bare.sh [WxH] [RUNS] [KavoHome.dll ...]
here=$(cd "$(dirname "$0")/../.." && pwd)
size=${1:-1920x1080}
runs=${2:-3}
seconds=8
[ "${SHORT:-0}" = 1 ] && runs=1 seconds=3
[ $# -gt 2 ] && shift 2 || set -- "$(ls "$here"/src/Desktop/bin/Release/*/KavoHome.dll | head -1)"
w=${size%x*}; h=${size#*x}
failed=0
i=0
while [ $i -lt "$runs" ]; do
  for dll in "$@"; do
    for demo in bare empty; do
      work=$(mktemp -d /tmp/kh-bare-XXXXXX)
      load=$(cut -d' ' -f1 /proc/loadavg)
      cpu=$("$here/bench/xvfb.sh" "$size" dotnet "$dll" --demo=$demo --size "$size" --data-dir "$work/data" \
        --cache-dir "$work/cache" --exit-after $seconds --mute 2>&1 | sed -nE 's/^.*frames in [A-Za-z ]+: [0-9]+;.* ([0-9.]+) ms of CPU a frame.*$/\1/p' | tail -1)
      rm -rf "$work"
      [ -n "$cpu" ] || { echo "$demo: no frame figures" >&2; failed=1; continue; }
      echo "$size $demo load $load: $cpu ms of CPU a frame ($dll)"
    done
  done
  i=$((i + 1))
done
exit $failed
