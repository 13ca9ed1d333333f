#!/bin/sh
# Frame rate of the street and the living room (the busiest room) under Xvfb's software renderer, at each window
# size given, for one or more builds run alternately (so each pair sees the same load). Prints, per run, the load
# average and each room's fps (interval median), interval p95 and CPU a frame over all threads (the figure that moves
# least with the load); fails when a run misses one of the two rooms. SHORT=1 (CI): one run at 1280x720.
# Usage: [SHORT=1] bench/window/fps.sh "2560x1440 1920x1080" [RUNS] [KavoHome.dll ...]
here=$(cd "$(dirname "$0")/../.." && pwd)
sizes=${1:-"1920x1080 2560x1440"}
runs=${2:-2}
exit_after=27
if [ "${SHORT:-0}" = 1 ]; then sizes=${1:-1280x720}; runs=1; exit_after=21; fi
failed=0
[ $# -gt 2 ] && shift 2 || set -- "$(ls "$here"/src/Desktop/bin/Release/*/KavoHome.dll | head -1)"
work=$(mktemp -d /tmp/kh-fps-XXXXXX)
i=0
while [ $i -lt "$runs" ]; do
  for size in $sizes; do
    w=${size%x*}; h=${size#*x}
    # The canvas is 1080 px tall and as wide as the window's shape (1440 to 2592): centred buttons move with it.
    cw=$(( w * 1080 / h )); [ $cw -lt 1440 ] && cw=1440; [ $cw -gt 2592 ] && cw=2592; o=$(( (cw - 1920) / 2 ))
    printf '0.5 tap %d,785\n6.0 tap %d,785\n7.0 tap %d,585\n15.0 tap %d,540\n17.5 tap %d,1020\n' \
      $((1180 + o)) $((1120 + o)) $((560 + o)) $((960 + o)) $((cw - 130)) > "$work/walk.txt"
    for dll in "$@"; do
      rm -rf "$work/data"; mkdir -p "$work/data"
      # Offline runs: without this remote switch the no-internet notice would cover the game after 10 s.
      echo '{ "Internet": "false" }' > "$work/data/remote-config.json"
      load=$(cut -d' ' -f1 /proc/loadavg)
      "$here/bench/xvfb.sh" "$size" dotnet "$dll" --data-dir "$work/data" --cache-dir "$work/cache-$(echo "$dll" | md5sum | cut -c1-8)" \
        --exit-after $exit_after --seed 5 --offline --mute --size "$size" --input "$work/walk.txt" > "$work/out.txt" 2>&1
      echo "$size load $load-$(cut -d' ' -f1 /proc/loadavg) $dll"
      for room in OutDoor LivingKitchen; do
        grep -q "frames in $room:" "$work/out.txt" || { echo "  $room: never reached" >&2; failed=1; }
      done
      grep -E "frames in (OutDoor|LivingKitchen):" "$work/out.txt" | sed -E 's/^.*frames in ([A-Za-z]+): ([0-9]+);.*\(([0-9.]+) fps\), p95 ([0-9.]+) ms; ([0-9.]+) ms of CPU a frame; ([0-9]+) bytes allocated a frame \(([0-9]+) by the renderer\).*/  \1: \3 fps, p95 \4 ms, \5 ms CPU a frame, \7 B a frame by the renderer (\2 frames)/'
    done
  done
  i=$((i + 1))
done
rm -rf "$work"
exit $failed
