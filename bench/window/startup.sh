#!/bin/sh
# Start-up side by side: the bare MonoGame window, our window with an empty stage, and the game, alternating,
# RUNS times each, under one Xvfb display. Prints each run's "first frame drawn" line (same clock: from process
# start; with the launch screen the game's first frame comes before its first scene frame, both are shown)
# and the median per kind; fails when a kind never drew its frame. SHORT=1 (CI): one run of each.
# Usage: [SHORT=1] [GAME_ARGS="--mute ..."] bench/window/startup.sh [RUNS] [path/to/KavoHome.dll]
here=$(cd "$(dirname "$0")/../.." && pwd)
runs=${1:-5}
# Each run ends this long after its first frame; a short run waits longer, so a loaded machine still shows the scene.
exit_after=0.5
[ "${SHORT:-0}" = 1 ] && runs=1 exit_after=2
dll=${2:-$(ls "$here"/src/Desktop/bin/Release/*/KavoHome.dll | head -1)}
work=$(mktemp -d /tmp/kh-start-XXXXXX)
mkdir -p "$work/data"
echo '{ "Internet": "false" }' > "$work/data/remote-config.json"
cat > "$work/run.sh" <<SH
one() { kind=\$1; shift; dotnet "$dll" --data-dir "$work/data" --cache-dir "$work/cache" --exit-after $exit_after --seed 5 --offline $GAME_ARGS "\$@" 2>&1 | grep -E "first (scene )?frame drawn" | sed -E "s/^.*first frame drawn/\$kind/; s/^.*first scene frame drawn/\$kind-scene/"; }
# One warm-up of each (disk cache, page cache), not counted.
one warm-bare --demo=bare >/dev/null; one warm-empty --demo=empty >/dev/null; one warm-game >/dev/null
i=0; while [ \$i -lt $runs ]; do one bare --demo=bare; one empty --demo=empty; one game; i=\$((i+1)); done
SH
echo "load: $(uptime | sed 's/.*load average: //')"
"$here/bench/xvfb.sh" 1920x1080 sh "$work/run.sh" | tee "$work/out.txt"
echo "load: $(uptime | sed 's/.*load average: //')"
for kind in bare empty empty-scene game game-scene; do
  grep "^$kind " "$work/out.txt" | sed -E 's/^[a-z-]+ ([0-9]+) ms.*/\1/' | sort -n | awk -v k=$kind '{a[NR]=$1} END{ if (NR) printf "%-11s median %d ms (min %d, max %d, %d runs)\n", k, a[int((NR+1)/2)], a[1], a[NR], NR }'
done
# Each round's game against the bare window of the same round (they see about the same load).
grep -E "^(bare|game) " "$work/out.txt" | sed -E 's/^([a-z]+) ([0-9]+) ms.*/\1 \2/' | awk '
  $1 == "bare" { b = $2 } $1 == "game" && b { r[++n] = $2 / b; b = 0 }
  END { if (!n) exit; for (i = 1; i <= n; i++) for (j = i + 1; j <= n; j++) if (r[j] < r[i]) { t = r[i]; r[i] = r[j]; r[j] = t }
        printf "game / bare of the same round: median %.2f (min %.2f, max %.2f, %d rounds)\n", r[int((n+1)/2)], r[1], r[n], n }'
failed=0
for kind in bare empty empty-scene game game-scene; do
  grep -q "^$kind " "$work/out.txt" || { echo "startup: no '$kind' frame was drawn" >&2; failed=1; }
done
rm -rf "$work"
exit $failed
