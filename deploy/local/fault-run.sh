#!/usr/bin/env bash
# A load run during which one version service and the cache are killed (SIGKILL), against a deployment that
# up.sh started. Players retry and finish through the other services and the origin; the load report shows the
# retried errors, and the exit code is tarn load's (non-zero when a player did not finish with a verified set).
set -euo pipefail
source "$(dirname "$0")/lib.sh"

usage() {
  echo "usage: fault-run.sh --public-key FILE [--clients N] [--concurrency N] [--ramp-up S] [--tool DLL]" >&2
  exit 2
}
public_key="" clients=10000 concurrency=500 ramp_up=20 tool="$RUN_DIR/bin/tarn.dll"
while [ $# -gt 0 ]; do
  case "$1" in
    --public-key) public_key="${2:-}"; shift 2 ;;
    --clients) clients="${2:-}"; shift 2 ;;
    --concurrency) concurrency="${2:-}"; shift 2 ;;
    --ramp-up) ramp_up="${2:-}"; shift 2 ;;
    --tool) tool="${2:-}"; shift 2 ;;
    *) usage ;;
  esac
done
[ -n "$public_key" ] || usage
[ -f "$RUN_DIR/entry" ] || fail "no deployment is up (run up.sh first)"
[ -f "$tool" ] || fail "tool '$tool' not found (give --tool)"
entry="$(cat "$RUN_DIR/entry")"

dotnet "$tool" load --entry "$entry" --public-key "$public_key" --clients "$clients" --concurrency "$concurrency" --ramp-up "$ramp_up" &
load=$!

# A quarter into the ramp-up one version service dies, at the half the cache does.
sleep "$(awk -v r="$ramp_up" 'BEGIN { print r / 4 }')"
kill -KILL "$(cat "$RUN_DIR/version1.pid")" && log "fault: killed version service 1"
sleep "$(awk -v r="$ramp_up" 'BEGIN { print r / 4 }')"
pkill -KILL -f -- "-n $RUN_DIR/varnish" && log "fault: killed the cache (varnishd)"

status=0
wait "$load" || status=$?
log "load balancer's view after the run:"
curl -fsS --max-time 2 "http://127.0.0.1:$(( $(sed -n 's|.*:\([0-9]*\)/$|\1|p' "$RUN_DIR/entry") + 3 ))/;csv" 2>/dev/null \
  | awk -F, 'NR > 1 && $2 != "FRONTEND" && $2 != "BACKEND" { printf "  %-10s %-8s %s\n", $1, $2, $18 }' >&2 || true
exit "$status"
