#!/bin/sh
# Memory over a walk: street -> living -> parents -> bath -> baby -> back, twice, at 1280x720 (Release build).
# Prints the program's "memory in NAME" lines; fails when the walk misses a room (SHORT=1: once there, for CI).
# Usage: [SHORT=1] bench/window/walk-memory.sh [path/to/KavoHome.dll] [extra args]
set -e
here=$(cd "$(dirname "$0")/../.." && pwd)
dll=${1:-$(ls "$here"/src/Desktop/bin/Release/*/KavoHome.dll | head -1)}
[ $# -gt 0 ] && shift
run=$(mktemp -d /tmp/kh-walk-XXXXXX)
mkdir -p "$run/data"
# Offline runs: without this remote switch the no-internet notice would cover the game after 10 s.
echo '{ "Internet": "false" }' > "$run/data/remote-config.json"
# Rounds of four taps forward then four back; the arrows sit at the bottom corners of the canvas.
rounds=2 sides=2 until=58.2
[ "${SHORT:-0}" = 1 ] && rounds=1 sides=1 until=27.5
{
  printf '0.5 tap 1180,785\n6.0 tap 1120,785\n7.0 tap 560,585\n15.0 tap 960,540\n'
  awk -v rounds=$rounds -v sides=$sides 'BEGIN { t = 17.5; for (r = 0; r < rounds; r++) for (s = 0; s < sides; s++) for (i = 0; i < 4; i++) { printf "%.1f tap %d,1020\n", t, (s == 0 ? 1790 : 130); t += 2.4 } }'
} > "$run/walk.txt"
"$here/bench/xvfb.sh" 1920x1080 dotnet "$dll" --data-dir "$run/data" --cache-dir "$run/cache" \
  --exit-after $until --seed 5 --offline --input "$run/walk.txt" "$@" > "$run/out.txt" 2>&1 || true
grep -E "memory in|first frame|working set .* peak" "$run/out.txt" | sed -E 's/^.*\] //'
missing=""
for room in OutDoor LivingKitchen MomDadRoom BathRoom "Baby Room"; do
  grep -q "memory in $room:" "$run/out.txt" || missing="$missing $room"
done
rm -rf "$run"
[ -z "$missing" ] || { echo "walk-memory: the walk never reached:$missing" >&2; exit 1; }
