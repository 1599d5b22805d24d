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
dotnet restore ExhibitionGuide.sln --verbosity quiet
dotnet build ExhibitionGuide.sln --no-restore --verbosity quiet -nologo -clp:ErrorsOnly
