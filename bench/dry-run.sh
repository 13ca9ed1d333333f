#!/bin/sh
# Every BenchmarkDotNet benchmark once (the Dry job, in this process, so no project is built per benchmark): a
# benchmark whose setup throws or whose room is not what it expects fails the run. No timing is judged here.
# Usage: bench/dry-run.sh [FILTER]   (CI runs it; the measurements themselves: see the README)
set -eu
here=$(cd "$(dirname "$0")/.." && pwd)
out=$(mktemp /tmp/kh-bench-dry-XXXXXX)
artifacts=$(mktemp -d /tmp/kh-bench-artifacts-XXXXXX)
trap 'rm -rf "$out" "$artifacts"' EXIT
status=0
dotnet run -c Release --project "$here/bench/KavoHome.Benchmarks" -- --filter "${1:-*}" --job Dry --inProcess --join \
  --artifacts "$artifacts" > "$out" 2>&1 || status=$?
ran=$(sed -nE 's/.*executed benchmarks: ([0-9]+).*/\1/p' "$out" | tail -1)
if [ "$status" -ne 0 ] || [ -z "$ran" ] || [ "$ran" -eq 0 ] || grep -q "Benchmarks with issues" "$out"; then
  grep -E "Exception|expected|Benchmarks with issues|^  [A-Za-z]+Benchmarks\." "$out" | head -40 >&2
  echo "benchmarks: dry run failed (exit $status, ${ran:-no} benchmarks run)" >&2
  exit 1
fi
echo "benchmarks: all $ran ran once"
