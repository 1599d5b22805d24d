#!/usr/bin/env bash
# Installs what a fresh machine lacks (Debian packages, NuGet packages) and builds the solution.
# Safe to run again: it installs only what is missing.
set -euo pipefail
cd "$(dirname "$0")/.."

packages=(xvfb xauth libvlc-dev vlc-plugin-base fonts-dejavu-core fonts-dejavu-extra openssl
  g++ libdraco-dev libmeshoptimizer-dev ffmpeg chromium chromium-driver)
missing=()
for p in "${packages[@]}"; do
  if ! dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed"; then missing+=("$p"); fi
done
if [ ${#missing[@]} -gt 0 ]; then
  echo "Installing Debian packages: ${missing[*]}"
  sudo=""
  if [ "$(id -u)" -ne 0 ]; then sudo="sudo"; fi
  $sudo apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
fi

if ! command -v dotnet >/dev/null 2>&1; then
  echo "The .NET SDK 10 (dotnet) is needed and was not found on PATH." >&2
  exit 1
fi
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
# The native decoders of compressed glTF models (Draco, meshoptimizer), and the glTF tools of the
# tests and benchmarks (Khronos' validator, glTF Transform), installed in their own folder.
scripts/build-native.sh
if command -v npm >/dev/null 2>&1; then
  if [ ! -d scripts/gltf-tools/node_modules ] || [ scripts/gltf-tools/package-lock.json -nt scripts/gltf-tools/node_modules ]; then
    (cd scripts/gltf-tools && npm ci --no-audit --no-fund --loglevel=error >/dev/null && touch node_modules)
  fi
else
  echo "npm was not found: the glTF validator and the compressed model copies of the tests are not available." >&2
fi
dotnet restore ExhibitionGuide.sln --verbosity quiet
dotnet build ExhibitionGuide.sln --no-restore --verbosity quiet -nologo -clp:ErrorsOnly
