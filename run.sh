#!/usr/bin/env bash
# Runs the game in a window (Release build). Flags pass through: ./run.sh --help
set -euo pipefail
cd "$(dirname "$0")"
exec dotnet run --project src/Desktop -c Release -- "$@"
