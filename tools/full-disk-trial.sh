#!/usr/bin/env bash
# A full disk during an update, on a real size-limited file system: the player's data folder is a small tmpfs that
# is filled up before an update arrives. The update must fail with the save alert and a logged error, the installed
# set and its stored list must stay exactly as they were, and once there is room the next start must finish the
# update. Needs root (it mounts a tmpfs) and a Release build: dotnet build Tarn.slnx -c Release
set -euo pipefail
cd "$(dirname "$0")/.."

work=$(mktemp -d /tmp/tarn-full-disk.XXXXXX)
player=src/Tarn.Player/bin/Release/net10.0/Tarn.Player.dll
tool=src/Tarn.Tool/bin/Release/net10.0/tarn.dll
hotfix=src/Tarn.Player/bin/Release/net10.0/SampleHotFix/HotFix_Tarn.dll
[ -f "$hotfix" ] || hotfix=samples/HotFix_Tarn/bin/Release/net10.0/HotFix_Tarn.dll
serve_pid=
cleanup() {
  [ -n "$serve_pid" ] && kill "$serve_pid" 2>/dev/null || true
  mountpoint -q "$work/data" && umount "$work/data" || true
  rm -rf "$work"
}
trap cleanup EXIT

dotnet "$tool" keys generate --out "$work/keys" >/dev/null
build() { # version, extra padding bytes
  rm -rf "$work/source" && cp -r samples/content "$work/source" && mkdir -p "$work/source/Padding"
  head -c "$2" /dev/urandom > "$work/source/Padding/pad.bytes"
  dotnet "$tool" content build "$work/source" --out "$work/published" --res-version "$1" \
    --sign-key "$work/keys/content-signing.key" --hotfix "$hotfix" >/dev/null
  printf '{"Linux": {"Platform": "Linux", "AppVersion": "1.0.0", "ResVersion": %s, "ResURL": ""}}' "$1" > "$work/versions.json"
}
run_player() { # label
  dotnet "$player" --headless --frames 360 --data-dir "$work/data" --cache-dir "$work/cache" \
    --server "$url" --public-key "$work/keys/content-signing.pub" > "$work/$1.log" 2>&1 || true
}
digests() { (cd "$work/data/Linux" && find . -type f ! -name '*.tmp' -print0 | sort -z | xargs -0 md5sum); }

build 2 100000
dotnet "$tool" serve --content "$work/published" --versions "$work/versions.json" --urls http://127.0.0.1:0 > "$work/serve.log" 2>&1 &
serve_pid=$!
for _ in $(seq 100); do grep -q "Serving on" "$work/serve.log" && break; sleep 0.1; done
url=$(sed -n 's/^Serving on \(http[^ ]*\) .*/\1/p' "$work/serve.log")

mkdir -p "$work/data" "$work/cache"
mount -t tmpfs -o size=4m tmpfs "$work/data"
run_player install
grep -q "First hot-fix frame done." "$work/install.log" || { echo "FAIL: the first install did not finish"; exit 1; }
before=$(digests)

build 3 600000                               # the update brings a bundle of about 600 KB
free=$(df --output=avail -B1 "$work/data" | tail -1)
head -c $((free - 64 * 1024)) /dev/zero > "$work/data/filler" || true   # leave 64 KB
run_player full
after=$(digests)
grep -q "文件保存失败" "$work/full.log" || { echo "FAIL: no save error was logged on the full disk"; exit 1; }
[ "$before" = "$after" ] || { echo "FAIL: the installed set changed on the full disk"; exit 1; }
grep -q "First hot-fix frame done." "$work/full.log" && { echo "FAIL: the update was reported done on a full disk"; exit 1; }
# The disk said it is full, so the alert says so (any other write failure names its own cause instead).
grep -q "The boot stopped on an alert: Could not save a file. Your device may be out of storage space." "$work/full.log" \
  || { echo "FAIL: the alert on a full disk does not say that storage is full"; exit 1; }
echo "full disk: save error logged, installed set and stored list unchanged ($(echo "$before" | wc -l) files)"
grep -m1 "文件保存失败" -A1 "$work/full.log" | tr -d '\r' | cut -c1-200

rm "$work/data/filler"
run_player roomy
grep -q "First hot-fix frame done." "$work/roomy.log" || { echo "FAIL: the update did not finish once there was room"; exit 1; }
head -1 "$work/data/Linux/ABFiles.txt" | grep -q '^3|' || { echo "FAIL: the stored list is not at version 3"; exit 1; }
echo "room again: the update finished at version 3 and the game reached its first hot-fix frame"
