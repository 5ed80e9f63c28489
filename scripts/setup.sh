#!/usr/bin/env bash
# Installs what a fresh Debian 12 machine lacks to build, play and test the game, then restores packages.
set -euo pipefail
cd "$(dirname "$0")/.."

PACKAGES=(xvfb xauth libgl1 libglx-mesa0 libgl1-mesa-dri libegl1 libegl-mesa0 libgbm1 libx11-6 libxext6
          libxcursor1 libxi6 libxrandr2 libxss1 libxxf86vm1 fonts-dejavu-core
          postgresql)   # the cloud service's tests start their own PostgreSQL server from its binaries
missing=()
for p in "${PACKAGES[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
if [ ${#missing[@]} -gt 0 ]; then
  echo "setup: installing ${missing[*]}"
  SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  $SUDO apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq "${missing[@]}" >/dev/null
fi

command -v dotnet >/dev/null || { echo "setup: the .NET 10 SDK is required (dotnet on PATH)"; exit 1; }
dotnet restore Chunkfall.slnx --verbosity quiet
