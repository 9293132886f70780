#!/usr/bin/env bash
# Runs the game in a window (Release build). Flags pass through: ./run.sh --help
# Builds first (restoring packages on the way) whenever a source, project or asset file is newer than the
# built game; otherwise starts the built game at once, since asking the build whether anything changed
# costs seconds on every start.
set -euo pipefail
cd "$(dirname "$0")"
out=src/Desktop/bin/Release/net10.0
game="$out/TetherGlide.Desktop.dll"
if [ ! -f "$game" ] || [ -n "$(find src Directory.Build.props TetherGlide.slnx \( -name bin -o -name obj \) -prune -o -newer "$game" -type f -print -quit)" ]; then
    dotnet build src/Desktop -c Release -nologo -v quiet >&2
    # A build that changed nothing leaves the game's date alone; mark it as checked against the sources.
    touch "$game"
fi
exec dotnet "$game" "$@"
