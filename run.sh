#!/usr/bin/env bash
# Sets up what is missing, starts the demo content host on 127.0.0.1 and opens the guide on the
# demo exhibition, pointed at that host. The host takes port 8080, or the first free port above it
# when another server holds 8080; a demo content host already on 8080 is used as it is.
# --port N asks for port N: a server already answering there is taken as the content host.
# Every other argument goes to the guide.
set -euo pipefail
cd "$(dirname "$0")"

requested=""
guide_args=()
while [ $# -gt 0 ]; do
  case "$1" in
    --port)
      [ $# -ge 2 ] || { echo "--port needs a port number." >&2; exit 2; }
      requested=$2; shift 2 ;;
    --port=*) requested=${1#--port=}; shift ;;
    *) guide_args+=("$1"); shift ;;
  esac
done
if [ -n "$requested" ] && ! [[ "$requested" =~ ^[0-9]+$ && "$requested" -ge 1 && "$requested" -le 65535 ]]; then
  echo "--port needs a port number from 1 to 65535, not '$requested'." >&2
  exit 2
fi

scripts/setup.sh

listening() { (exec 3<>"/dev/tcp/127.0.0.1/$1") 2>/dev/null; }
# Our content host answers the catalogue request with the demo password; any other server does not.
demo_host() {
  local auth status
  auth=$(printf 'api:zav-demo-2026' | base64)
  status=$(timeout 5 bash -c 'exec 3<>"/dev/tcp/127.0.0.1/$1" || exit 1
    printf "GET /api/exhibit HTTP/1.0\r\nHost: 127.0.0.1\r\nAuthorization: Basic %s\r\n\r\n" "$2" >&3
    head -n 1 <&3' _ "$1" "$auth" 2>/dev/null) || return 1
  [[ "$status" == HTTP/1.?" 200"* ]]
}

host_pid=""
cleanup() { if [ -n "$host_pid" ]; then kill "$host_pid" 2>/dev/null || true; wait "$host_pid" 2>/dev/null || true; fi; }
trap cleanup EXIT

start_host() {
  dotnet src/ContentHost/bin/Debug/net10.0/ContentHost.dll --content demo --urls "http://127.0.0.1:$port" --quiet &
  host_pid=$!
  for _ in $(seq 100); do listening "$port" && break; sleep 0.2; done
  listening "$port" || { echo "The content host did not start on port $port." >&2; exit 1; }
  echo "Demo content host on http://127.0.0.1:$port (user api, password zav-demo-2026)."
}

if [ -n "$requested" ]; then
  port=$requested
  if listening "$port"; then
    echo "A server already answers on port $port; the guide uses it as its content host."
  else
    start_host
  fi
else
  port=8080
  if listening "$port" && demo_host "$port"; then
    echo "A server already answers on port $port (a demo content host); the guide uses it as its content host."
  else
    while listening "$port"; do
      port=$((port + 1))
      [ "$port" -le 65535 ] || { echo "No free port from 8080 up for the content host." >&2; exit 1; }
    done
    [ "$port" -eq 8080 ] || echo "Port 8080 is taken by another server; the demo content host takes port $port."
    start_host
  fi
fi
# The environment beats a settings file, so the guide reaches the host chosen here.
export GUIDE_CONTENT_HOST="http://127.0.0.1:$port" GUIDE_CATALOGUE_HOST="http://127.0.0.1:$port"
echo "The guide uses the content host http://127.0.0.1:$port."

# This machine may have no public web: the reachability probe before a film is streamed asks the
# content host for its placement document, unless a settings file of the caller's own is given.
if [[ " ${guide_args[*]-} " != *" --settings "* ]]; then
  settings_dir=$(mktemp -d)
  trap 'cleanup; rm -rf "$settings_dir"' EXIT
  printf '{"components": {"VideoController": {"connectivityProbeURL": "http://127.0.0.1:%s/ZAV/Data/ModelInformation/ZAV-Model-Data.json"}}}\n' "$port" > "$settings_dir/settings.json"
  guide_args+=(--settings "$settings_dir/settings.json")
fi

guide=(dotnet src/Guide/bin/Debug/net10.0/ExhibitionGuide.dll)
if [ -z "${DISPLAY:-}${WAYLAND_DISPLAY:-}" ] && [[ " ${guide_args[*]-} " != *" --headless "* ]]; then
  echo "No display found: the window opens on a virtual screen (xvfb-run); use --screenshot FILE to look at it."
  xvfb-run -a -s "-screen 0 1280x1024x24" "${guide[@]}" ${guide_args[@]+"${guide_args[@]}"}
else
  "${guide[@]}" ${guide_args[@]+"${guide_args[@]}"}
fi
