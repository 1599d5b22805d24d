#!/usr/bin/env bash
# The start-up content update of the built guide with a large generated catalogue (55.8 MB by
# default) against the same update with the demo catalogue, alternated round by round, each a guide
# process of its own until the menu shows its info box. Prints the extra peak memory over the
# file's size and the extra time over JsonDocument's parse of the file plus one durable write of
# it, measured in the same run.
#   bench/catalogue-update.sh [ROUNDS] [PORT] [GUIDE_DLL] [--indented]
#   (defaults: 5 rounds, content host on port 5421, the guide of this worktree built for release)
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(dirname "$here")"
rounds=${1:-5}
port=${2:-5421}
work="$(mktemp -d /tmp/catalogue-update-XXXXXX)"
host_pid=""
cleanup() { if [ -n "$host_pid" ]; then kill "$host_pid" 2>/dev/null || true; wait "$host_pid" 2>/dev/null || true; fi; rm -rf "$work"; }
trap cleanup EXIT

dotnet build "$repo/ExhibitionGuide.sln" -nologo -v q >/dev/null
# The guide as optimised as the baseline's library.
dotnet build -c Release "$repo/src/Guide" -nologo -v q >/dev/null
guide="${3:-$repo/src/Guide/bin/Release/net10.0/ExhibitionGuide.dll}"
contenthost="$repo/src/ContentHost/bin/Debug/net10.0/ContentHost.dll"
dotnet "$contenthost" --content "$repo/demo" --state "$work/state" --urls "http://127.0.0.1:$port" --quiet >"$work/host.log" 2>&1 &
host_pid=$!
for _ in $(seq 100); do (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null && break; sleep 0.1; done

dotnet run -c Release --project "$here/Benchmarks" -- catalogue-update --guide "$guide" --content-host "http://127.0.0.1:$port" \
  --demo "$repo/demo" --work "$work/run" --rounds "$rounds" "${@:4}"
