#!/usr/bin/env bash
# The content host under idle connections: 200 guides fetch catalogue, world map, placement and
# media while 10,000 connections hang in unfinished requests, against the same guides on a calm
# host. Not part of the test suite (each round opens 10,000 connections).
#   bench/host-load.sh [IDLE] [GUIDES] [ROUNDS]      (defaults: 10000 200 3)
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(dirname "$here")"
dotnet build -c Release "$repo/src/ContentHost" -v q -nologo >/dev/null
dotnet build -c Release "$here/Benchmarks" -v q -nologo >/dev/null
host="$repo/src/ContentHost/bin/Release/net10.0/ContentHost.dll"
content="$(mktemp -d /tmp/host-load-content-XXXXXX)"
trap 'rm -rf "$content"' EXIT
cp -r "$repo/demo/." "$content"
dotnet "$here/Benchmarks/bin/Release/net10.0/Benchmarks.dll" host-load "$host" "$content" "${1:-10000}" "${2:-200}" "${3:-3}"
