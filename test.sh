#!/usr/bin/env bash
# Builds the whole solution and runs every test project. The last line sums up all test assemblies:
#   tests: N passed, N failed, N skipped
# Exits non-zero when the build or any test fails.
set -uo pipefail
cd "$(dirname "$0")"
export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1

if ! dotnet build TetherGlide.slnx; then
    echo "tests: build failed"
    exit 1
fi

log=$(mktemp)
trap 'rm -f "$log"' EXIT
dotnet test TetherGlide.slnx --no-build 2>&1 | tee "$log"
status=${PIPESTATUS[0]}

# One summary line per test assembly: "Passed!  - Failed: 0, Passed: 41, Skipped: 0, Total: 41, ..."
sum() { grep -E '^(Passed|Failed)! ' "$log" | grep -oE "$1: +[0-9]+" | grep -oE '[0-9]+' | awk '{ s += $1 } END { print s + 0 }'; }
passed=$(sum Passed)
failed=$(sum Failed)
skipped=$(sum Skipped)
assemblies=$(grep -cE '^(Passed|Failed)! ' "$log")
echo "tests: $passed passed, $failed failed, $skipped skipped"
if [ "$status" -ne 0 ] || [ "$failed" -ne 0 ]; then exit 1; fi
if [ "$assemblies" -eq 0 ]; then echo "no test assembly reported a result"; exit 1; fi
exit 0
