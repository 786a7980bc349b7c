#!/usr/bin/env bash
# Stops the local deployment that up.sh started and checks that none of its processes is left.
set -euo pipefail
source "$(dirname "$0")/lib.sh"

[ -d "$RUN_DIR" ] || { log "nothing is up ($RUN_DIR does not exist)"; exit 0; }

stop_pid_file "$RUN_DIR/haproxy.pid" haproxy
for pid_file in "$RUN_DIR"/version*.pid; do
  [ -e "$pid_file" ] || continue
  stop_pid_file "$pid_file" "$(basename "$pid_file" .pid)"
done
stop_pid_file "$RUN_DIR/varnish.pid" varnish
stop_pid_file "$RUN_DIR/nginx.pid" nginx

# Children (nginx workers, Varnish's cache process) end with their parents; wait until nothing
# started from this run folder is left, then say so.
left=""
for _ in $(seq 1 50); do
  left="$(pgrep -f -- "$RUN_DIR/" || true)"
  [ -z "$left" ] && break
  sleep 0.1
done
if [ -n "$left" ]; then
  log "still running after stop: $left; killing"
  kill -KILL $left 2>/dev/null || true
fi
rm -f "$RUN_DIR/entry" "$RUN_DIR/instances"
log "deployment down"
