#!/usr/bin/env bash
# Starts a local deployment of the update road on 127.0.0.1:
#   nginx (content origin) <- Varnish (cache) <- HAProxy (entry) -> N version services (tarn serve)
# Prints the players' entry address (the load balancer) as its last line. Stop it with down.sh.
set -Eeuo pipefail
source "$(dirname "$0")/lib.sh"

usage() {
  cat >&2 <<USAGE
usage: up.sh --content DIR --versions FILE [--instances N] [--port-base PORT] [--tool DLL] [--bundle-max-age S]
  --content DIR      published set to serve (ABFiles.txt, ABFiles.txt.sig and the bundles)
  --versions FILE    versions file (platform name -> version record); edits are picked up without a restart
  --instances N      number of version services behind the load balancer (default 3)
  --port-base PORT   entry port; the others follow it (default 18080)
  --tool DLL         a built tarn.dll to run the version services (default: build src/Tarn.Tool)
  --bundle-max-age S how long the cache keeps a bundle (default 300)
Environment: TARN_DEPLOY_RUN_DIR (state folder, default deploy/local/run), TARN_DEPLOY_USER (default tarn-deploy).
USAGE
  exit 2
}

content="" versions="" instances=3 port_base=18080 tool="" bundle_max_age=300
while [ $# -gt 0 ]; do
  case "$1" in
    --content) content="${2:-}"; shift 2 ;;
    --versions) versions="${2:-}"; shift 2 ;;
    --instances) instances="${2:-}"; shift 2 ;;
    --port-base) port_base="${2:-}"; shift 2 ;;
    --tool) tool="${2:-}"; shift 2 ;;
    --bundle-max-age) bundle_max_age="${2:-}"; shift 2 ;;
    -h|--help) usage ;;
    *) log "unknown argument: $1"; usage ;;
  esac
done
[ -n "$content" ] && [ -n "$versions" ] || usage
[[ "$instances" =~ ^[1-9][0-9]?$ ]] || fail "--instances must be 1 to 99, not '$instances'"
[[ "$port_base" =~ ^[0-9]+$ ]] && [ "$port_base" -ge 1024 ] && [ "$port_base" -le 65000 ] || fail "--port-base must be 1024 to 65000"
[[ "$bundle_max_age" =~ ^[0-9]+$ ]] || fail "--bundle-max-age must be a number of seconds"
content="$(cd "$content" 2>/dev/null && pwd)" || fail "content folder not found"
[ -f "$content/ABFiles.txt" ] || fail "$content holds no ABFiles.txt: give a published set"
[ -f "$versions" ] || fail "versions file '$versions' not found"
versions="$(cd "$(dirname "$versions")" && pwd)/$(basename "$versions")"
for tool_name in nginx varnishd haproxy curl dotnet; do
  command -v "$tool_name" >/dev/null || [ -x "/usr/sbin/$tool_name" ] || fail "$tool_name is not installed (see .ci/run for the packages)"
done
export PATH="$PATH:/usr/sbin"
# Thousands of players hold thousands of connections: take the open-file limit as high as allowed.
ulimit -n 65536 2>/dev/null || ulimit -n "$(ulimit -Hn)" 2>/dev/null || true

if [ -f "$RUN_DIR/entry" ]; then
  if [ -f "$RUN_DIR/haproxy.pid" ] && kill -0 "$(cat "$RUN_DIR/haproxy.pid")" 2>/dev/null; then
    fail "a deployment is already up at $(cat "$RUN_DIR/entry") (run down.sh first)"
  fi
  log "a previous deployment did not stop cleanly; stopping what is left of it"
  "$DEPLOY_DIR/down.sh"
fi

haproxy_port=$port_base
varnish_port=$((port_base + 1))
nginx_port=$((port_base + 2))
stats_port=$((port_base + 3))
first_service_port=$((port_base + 10))

port_in_use() { (exec 3<>"/dev/tcp/127.0.0.1/$1") 2>/dev/null; }
for port in $haproxy_port $varnish_port $nginx_port $stats_port $(seq "$first_service_port" $((first_service_port + instances - 1))); do
  port_in_use "$port" && fail "port $port on 127.0.0.1 is already in use (choose another --port-base)"
done

if [ "$(id -u)" -eq 0 ] && ! id "$SERVICE_USER" >/dev/null 2>&1; then
  useradd --system --no-create-home --home-dir /nonexistent --shell /usr/sbin/nologin "$SERVICE_USER"
  log "created system user $SERVICE_USER"
fi

mkdir -p "$RUN_DIR"/{logs,nginx,varnish,home}
if [ "$(id -u)" -eq 0 ]; then
  chown -R "$SERVICE_USER": "$RUN_DIR"
fi
as_service_user test -r "$content/ABFiles.txt" || fail "$SERVICE_USER cannot read $content"
as_service_user test -r "$versions" || fail "$SERVICE_USER cannot read $versions"

if [ -z "$tool" ]; then
  log "building the version service (src/Tarn.Tool)..."
  dotnet build "$REPO_DIR/src/Tarn.Tool/Tarn.Tool.csproj" -c Release -o "$RUN_DIR/bin" -v quiet -nologo >"$RUN_DIR/logs/build.log" 2>&1 \
    || { cat "$RUN_DIR/logs/build.log" >&2; fail "building src/Tarn.Tool failed"; }
  tool="$RUN_DIR/bin/tarn.dll"
fi
[ -f "$tool" ] || fail "tool '$tool' not found"
health_platform="$(sed -n 's/^[[:space:]]*"\([^"]*\)"[[:space:]]*:.*/\1/p' "$versions" | head -n 1)"
[ -n "$health_platform" ] || health_platform=Linux

render() {
  sed -e "s|@RUN@|$RUN_DIR|g" -e "s|@CONTENT@|$content|g" -e "s|@NGINX_PORT@|$nginx_port|g" \
      -e "s|@VARNISH_PORT@|$varnish_port|g" -e "s|@HAPROXY_PORT@|$haproxy_port|g" -e "s|@STATS_PORT@|$stats_port|g" \
      -e "s|@BUNDLE_MAX_AGE@|$bundle_max_age|g" -e "s|@HEALTH_PLATFORM@|$health_platform|g" "$1"
}
servers=""
for i in $(seq 1 "$instances"); do
  servers+="    server version$i 127.0.0.1:$((first_service_port + i - 1)) check"$'\n'
done
render "$DEPLOY_DIR/conf/nginx.conf.in" >"$RUN_DIR/nginx.conf"
render "$DEPLOY_DIR/conf/varnish.vcl.in" >"$RUN_DIR/varnish.vcl"
render "$DEPLOY_DIR/conf/haproxy.cfg.in" | awk -v servers="$servers" '{ if ($0 == "@VERSION_SERVERS@") printf "%s", servers; else print }' >"$RUN_DIR/haproxy.cfg"

# Anything that fails from here on takes down what already started.
trap 'log "start-up failed; stopping what started"; "$DEPLOY_DIR/down.sh" >&2 || true' ERR

wait_for() {
  local url="$1" name="$2"
  for _ in $(seq 1 150); do
    curl -fsS -o /dev/null --max-time 1 "$url" 2>/dev/null && return 0
    sleep 0.2
  done
  log "$name did not answer $url; its log:"; tail -n 20 "$RUN_DIR/logs/$name.log" >&2 2>/dev/null || true
  return 1
}

as_service_user nginx -e "$RUN_DIR/logs/nginx-error.log" -c "$RUN_DIR/nginx.conf" -p "$RUN_DIR" -g 'daemon on;'
wait_for "http://127.0.0.1:$nginx_port/ABFiles.txt" nginx-error
log "nginx (origin) on 127.0.0.1:$nginx_port"

as_service_user varnishd -j none -n "$RUN_DIR/varnish" -a "127.0.0.1:$varnish_port" -T "127.0.0.1:0" \
  -f "$RUN_DIR/varnish.vcl" -s malloc,256m -P "$RUN_DIR/varnish.pid" >"$RUN_DIR/logs/varnish.log" 2>&1
wait_for "http://127.0.0.1:$varnish_port/ABFiles.txt" varnish
log "varnish (cache) on 127.0.0.1:$varnish_port"

for i in $(seq 1 "$instances"); do
  port=$((first_service_port + i - 1))
  # The service writes its own pid (setsid may fork) and runs in a session of its own, away from the caller's terminal.
  # (The subshell drops the start-up failure trap: a service that ends later must not take the others down.)
  (
    trap - ERR
    exec "${AS_SERVICE_USER[@]}" env HOME="$RUN_DIR/home" DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1 \
      setsid sh -c 'echo $$ >"$0"; exec "$@"' "$RUN_DIR/version$i.pid" \
      dotnet "$tool" serve --versions "$versions" --urls "http://127.0.0.1:$port" \
      </dev/null >"$RUN_DIR/logs/version$i.log" 2>&1
  ) &
done
for i in $(seq 1 "$instances"); do
  port=$((first_service_port + i - 1))
  for _ in $(seq 1 50); do [ -s "$RUN_DIR/version$i.pid" ] && break; sleep 0.1; done
  wait_for "http://127.0.0.1:$port/Version?v=health&pf=$health_platform&pftype=0" "version$i"
  log "version service $i on 127.0.0.1:$port (pid $(cat "$RUN_DIR/version$i.pid"))"
done

as_service_user haproxy -D -f "$RUN_DIR/haproxy.cfg" -p "$RUN_DIR/haproxy.pid" >"$RUN_DIR/logs/haproxy.log" 2>&1
wait_for "http://127.0.0.1:$haproxy_port/ABFiles.txt" haproxy
# The entry address is up once the load balancer's health checks have let every version service in.
for _ in $(seq 1 100); do
  up=$(curl -fsS --max-time 1 "http://127.0.0.1:$stats_port/;csv" 2>/dev/null | awk -F, '$1 == "versions" && $18 == "UP"' | wc -l || true)
  [ "$up" -ge "$instances" ] && break
  sleep 0.2
done
log "haproxy (entry) on 127.0.0.1:$haproxy_port, stats on http://127.0.0.1:$stats_port/"
trap - ERR

entry="http://127.0.0.1:$haproxy_port/"
echo "$entry" >"$RUN_DIR/entry"
echo "$instances" >"$RUN_DIR/instances"
echo "$entry"
