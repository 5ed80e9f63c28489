#!/usr/bin/env bash
# Sets the machine up and starts the game in a window. Extra arguments go to the game (e.g. --scene 2).
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
dotnet build src/Chunkfall.Desktop -c Release --no-restore --verbosity quiet -nologo
exec dotnet src/Chunkfall.Desktop/bin/Release/net10.0/linux-x64/Chunkfall.Desktop.dll "$@"
