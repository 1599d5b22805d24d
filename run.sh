#!/usr/bin/env bash
# Sets up what is missing, starts the demo content host on 127.0.0.1:8080 (unless one already
# answers there) and opens the guide on the demo exhibition. Arguments go to the guide.
set -euo pipefail
cd "$(dirname "$0")"
scripts/setup.sh

port=8080
listening() { (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null; }
host_pid=""
cleanup() { if [ -n "$host_pid" ]; then kill "$host_pid" 2>/dev/null || true; wait "$host_pid" 2>/dev/null || true; fi; }
trap cleanup EXIT

if listening; then
  echo "A server already answers on port $port; the guide uses it as its content host."
else
  dotnet src/ContentHost/bin/Debug/net10.0/ContentHost.dll --content demo --urls "http://127.0.0.1:$port" --quiet &
  host_pid=$!
  for _ in $(seq 100); do listening && break; sleep 0.2; done
  listening || { echo "The content host did not start on port $port." >&2; exit 1; }
  echo "Demo content host on http://127.0.0.1:$port (user api, password zav-demo-2026)."
fi

guide=(dotnet src/Guide/bin/Debug/net10.0/ExhibitionGuide.dll)
if [ -z "${DISPLAY:-}${WAYLAND_DISPLAY:-}" ] && [[ " $* " != *" --headless "* ]]; then
  echo "No display found: the window opens on a virtual screen (xvfb-run); use --screenshot FILE to look at it."
  xvfb-run -a -s "-screen 0 1280x1024x24" "${guide[@]}" "$@"
else
  "${guide[@]}" "$@"
fi
