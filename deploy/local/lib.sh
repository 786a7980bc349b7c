# Shared by up.sh and down.sh: where the deployment keeps its state, and as whom it runs.
# shellcheck shell=bash

DEPLOY_DIR="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
REPO_DIR="$(cd "$DEPLOY_DIR/../.." && pwd)"
RUN_DIR="${TARN_DEPLOY_RUN_DIR:-$DEPLOY_DIR/run}"
# The servers never run as root: started by root, they run as this system user.
SERVICE_USER="${TARN_DEPLOY_USER:-tarn-deploy}"

log() { printf '%s\n' "$*" >&2; }
fail() { log "error: $*"; exit 1; }

# The command prefix that runs a command as the deployment's user (nothing when the caller is not root).
# setpriv executes the command in place (the pid stays the same) and keeps the raised limits.
if [ "$(id -u)" -eq 0 ]; then
  AS_SERVICE_USER=(setpriv "--reuid=$SERVICE_USER" "--regid=$SERVICE_USER" --init-groups --)
else
  AS_SERVICE_USER=()
fi
as_service_user() { "${AS_SERVICE_USER[@]}" "$@"; }

# Stops the process whose pid is in FILE: TERM, then KILL after a grace period. Quiet if it is gone.
stop_pid_file() {
  local file="$1" name="$2" pid
  [ -f "$file" ] || return 0
  pid="$(tr -dc '0-9' <"$file")"
  rm -f "$file"
  [ -n "$pid" ] || return 0
  kill -0 "$pid" 2>/dev/null || return 0
  kill -TERM "$pid" 2>/dev/null || true
  for _ in $(seq 1 50); do
    kill -0 "$pid" 2>/dev/null || { log "stopped $name (pid $pid)"; return 0; }
    sleep 0.1
  done
  kill -KILL "$pid" 2>/dev/null || true
  log "killed $name (pid $pid)"
}
