#!/usr/bin/env bash
# Measures the hot-fix edit loop: `tarn hotfix watch` on a copy of the sample game and the player (headless) with
# --hotfix-dev, then EDITS saves of Main.cs, each adding a numbered comment to a constant's line (so every build
# differs), one every PAUSE seconds. Prints every edit-to-running time the watcher reports and their median.
#   bench/hotfix-loop/measure.sh [EDITS=10] [PAUSE=3]
set -euo pipefail
edits=${1:-10}
pause=${2:-3}
root=$(cd "$(dirname "$0")/../.." && pwd)
work=$(mktemp -d)
trap 'kill $watch_pid $player_pid 2>/dev/null || true; rm -rf "$work"' EXIT

mkdir -p "$work/game"
(cd "$root/samples/HotFix_Tarn" && find . -name '*.cs' -not -path './bin/*' -not -path './obj/*' -exec cp --parents {} "$work/game/" \;)
sed "s|TARN_ROOT_PATH|$root|" "$root/templates/hotfix/HotFix_Game.csproj" > "$work/game/HotFix_Tarn.csproj"

dotnet build "$root/src/Tarn.Tool" -c Release -nologo -v:q >/dev/null
dotnet build "$root/src/Tarn.DevHost" -c Release -nologo -v:q >/dev/null
dotnet "$root/src/Tarn.Tool/bin/Release/net10.0/tarn.dll" hotfix watch "$work/game" --out "$work/dev" > "$work/watch.log" 2>&1 &
watch_pid=$!
until grep -q '^Watching ' "$work/watch.log"; do sleep 0.2; done
dotnet "$root/src/Tarn.DevHost/bin/Release/net10.0/Tarn.DevHost.dll" --headless --data-dir "$work/data" --cache-dir "$work/cache" \
  --hotfix-dev "$work/dev" > "$work/player.log" 2>&1 &
player_pid=$!
until grep -q 'Hot-fix live reload: watching' "$work/player.log"; do sleep 0.2; done
sleep 1

for i in $(seq 1 "$edits"); do
  sed -i "s/public const string FirstPanelNode = \"UIWindow\";.*/public const string FirstPanelNode = \"UIWindow\"; \/\/ edit $i/" "$work/game/Main.cs"
  sleep "$pause"
done
grep 'edit to running' "$work/watch.log"
grep 'edit to running' "$work/watch.log" | sed -E 's/.*edit to running: ([0-9.]+) s.*/\1/' | sort -n \
  | awk '{ v[NR] = $1 } END { if (NR == 0) { print "no edit reached the player"; exit 1 } m = (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2; printf "median of %d edits: %.2f s (min %.2f s, max %.2f s)\n", NR, m, v[1], v[NR] }'
