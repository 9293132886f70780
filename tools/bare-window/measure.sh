#!/usr/bin/env bash
# Cold start to the first frame, in alternation: the released Linux game (out/release, made by
# ./release.sh linux-x64), ./run.sh's build (started as run.sh starts it: dotnet on the built dll), and the
# bare window built both ways. Each start is a new process under its own xvfb-run, the game on a fresh data
# folder; the files are in the page cache after the first round (the runtime's start is what is compared).
#   tools/bare-window/measure.sh [ROUNDS]        (default 5); prints one line per start, then the medians
set -euo pipefail
cd "$(dirname "$0")/../.."
rounds=${1:-5}
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props)
released=out/release/linux-x64/TetherGlide-$version-linux-x64/TetherGlide.Desktop
[ -x "$released" ] || ./release.sh linux-x64 >&2
./run.sh --version >/dev/null
dotnet publish tools/bare-window -c Release -p:ReleasePlatform=linux-x64 -r linux-x64 --self-contained true \
    -p:PublishReadyToRun=true -p:PublishTrimmed=true -p:TrimMode=partial -o out/bare/release -nologo -v quiet >&2
dotnet publish tools/bare-window -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true \
    -o out/bare/dev -nologo -v quiet >&2

data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
declare -A runs=(
    [game-release]="$released --frames 1 --report json --data-dir"
    [game-run.sh]="dotnet src/Desktop/bin/Release/net10.0/TetherGlide.Desktop.dll --frames 1 --report json --data-dir"
    [bare-release]="out/bare/release/bare-window"
    [bare-run.sh]="dotnet out/bare/dev/bare-window.dll"
)
order=(game-release game-run.sh bare-release bare-run.sh)
declare -A times
for ((round = 1; round <= rounds; round++)); do
    for name in "${order[@]}"; do
        command=${runs[$name]}
        [[ $command == *--data-dir ]] && command="$command $data/$name-$round"
        ms=$(xvfb-run -a $command 2>/dev/null | grep -o '"startupMs":[0-9.]*' | cut -d: -f2)
        [ -n "$ms" ] || { echo "measure: $name printed no startupMs" >&2; exit 1; }
        echo "round $round  $name  $ms ms"
        times[$name]+="$ms "
    done
done
median() { tr ' ' '\n' <<<"$1" | grep . | sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
for name in "${order[@]}"; do echo "median $name $(median "${times[$name]}") ms"; done
awk -v g="$(median "${times[game-release]}")" -v b="$(median "${times[bare-release]}")" \
    -v d="$(median "${times[game-run.sh]}")" -v e="$(median "${times[bare-run.sh]}")" \
    'BEGIN { printf "ratio released game / bare window built the same way: %.2f\nratio run.sh game / bare window built that way: %.2f\n", g / b, d / e }'
