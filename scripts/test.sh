#!/usr/bin/env bash
# Sets the machine up and runs every test: engine, game (headless) and the offscreen render and audio tests.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
export SDL_VIDEODRIVER=offscreen   # GL without any X server
# No sound card is needed: the audio tests point OpenAL at its wave-file backend themselves.
dotnet build Chunkfall.slnx -c Release --no-restore --verbosity quiet -nologo
dotnet test Chunkfall.slnx -c Release --no-build --verbosity quiet -nologo
dotnet src/Chunkfall.Desktop/bin/Release/net10.0/linux-x64/Chunkfall.Desktop.dll --check-content
