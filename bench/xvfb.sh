#!/bin/sh
# Runs a command under a private Xvfb. Xvfb picks a free display itself (-displayfd), so runs started side by side
# (another clone's window tests, another benchmark) never share one, which xvfb-run -a's own pick cannot promise on
# a busy machine. The server is waited for as long as a loaded machine needs; two minutes only end a hung start.
# Usage: bench/xvfb.sh WxH COMMAND [ARGS...]   (the command's exit status is the script's)
set -u
size=$1; shift
dir=$(mktemp -d /tmp/kh-xvfb-XXXXXX)
: > "$dir/auth"
cookie=$(od -An -N16 -tx1 /dev/urandom | tr -d ' \n')
# The server takes every cookie in its file whatever display it names; the client looks for its own number.
xauth -q -f "$dir/auth" add :0 . "$cookie"
Xvfb -displayfd 3 -auth "$dir/auth" -screen 0 "${size}x24" -nolisten tcp 3>"$dir/display" 2>"$dir/xvfb.log" &
server=$!
trap 'kill $server 2>/dev/null; wait $server 2>/dev/null; rm -rf "$dir"' EXIT
trap 'exit 130' INT TERM
tries=0
until grep -q '^[0-9][0-9]*$' "$dir/display" 2>/dev/null; do
  if ! kill -0 $server 2>/dev/null; then cat "$dir/xvfb.log" >&2; echo "xvfb.sh: Xvfb ended before it took a display" >&2; exit 1; fi
  tries=$((tries + 1))
  [ $tries -le 1200 ] || { echo "xvfb.sh: Xvfb took no display within 120 s" >&2; exit 1; }
  sleep 0.1
done
n=$(head -1 "$dir/display")
xauth -q -f "$dir/auth" add ":$n" . "$cookie"
DISPLAY=":$n" XAUTHORITY="$dir/auth" "$@"
