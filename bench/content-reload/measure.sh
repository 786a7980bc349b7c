#!/usr/bin/env bash
# Measures the content edit loop of the development host: the headless host serves a copy of the sample content
# (--content-source), then KIND is saved EDITS times, PAUSE seconds apart, and each save's time to its publication
# at the next resource version (the host's "Content live reload: resource version N published" line) is taken.
#   bench/content-reload/measure.sh [KIND=template|texture|table] [EDITS=10] [PAUSE=2]
set -euo pipefail
kind=${1:-template}
edits=${2:-10}
pause=${3:-2}
root=$(cd "$(dirname "$0")/../.." && pwd)
work=$(mktemp -d)
trap 'kill $host_pid 2>/dev/null || true; rm -rf "$work"' EXIT

cp -r "$root/samples/content" "$work/content"
case "$kind" in
  template) file="$work/content/UI/Login/LoginPanel.prefab" ;;
  texture) file="$work/content/Textures/Button.png" ;;
  table) file="$work/content/Config/Lang.csv" ;;
  *) echo "unknown kind '$kind' (template, texture or table)" >&2; exit 2 ;;
esac
cp "$file" "$work/original"

dotnet build "$root/src/Tarn.DevHost" -c Release -nologo -v:q >/dev/null
dotnet "$root/src/Tarn.DevHost/bin/Release/net10.0/Tarn.DevHost.dll" --headless --data-dir "$work/data" --cache-dir "$work/cache" \
  --content-source "$work/content" > "$work/host.log" 2>&1 &
host_pid=$!
until grep -q 'Content live reload: watching' "$work/host.log"; do sleep 0.2; done
sleep 2

times=()
for i in $(seq 1 "$edits"); do
  before=$(grep -c 'Content live reload: resource version' "$work/host.log" || true)
  start=$(date +%s.%N)
  case "$kind" in
    # a different font size each time, written whole
    template) sed "0,/\"fontSize\": [0-9]*/s//\"fontSize\": $((40 + i))/" "$work/original" > "$file.tmp" && mv "$file.tmp" "$file" ;;
    # the same picture with a numbered text chunk's worth of bytes after its end
    texture) { cat "$work/original"; printf 'edit %d' "$i"; } > "$file.tmp" && mv "$file.tmp" "$file" ;;
    table) { cat "$work/original"; printf 'Bench_Edit,编辑 %d,Edit %d\n' "$i" "$i"; } > "$file.tmp" && mv "$file.tmp" "$file" ;;
  esac
  until [ "$(grep -c 'Content live reload: resource version' "$work/host.log" || true)" -gt "$before" ]; do
    if grep -q 'Content live reload: .* (the served content stays' "$work/host.log"; then grep 'Content live reload' "$work/host.log" >&2; exit 1; fi
    sleep 0.01
  done
  end=$(date +%s.%N)
  times+=("$(echo "$end - $start" | bc)")
  sleep "$pause"
done
grep 'Content live reload: resource version' "$work/host.log"
printf '%s\n' "${times[@]}" | sort -n | awk -v kind="$kind" '{ v[NR] = $1 } END { m = (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2; printf "%s: median of %d saves to published: %.3f s (min %.3f s, max %.3f s)\n", kind, NR, m, v[1], v[NR] }'
