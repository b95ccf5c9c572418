#!/usr/bin/env bash
# Sets up what is missing, then plays the game in a window. Extra arguments go to the game, e.g. ./run.sh --scene main
set -euo pipefail
cd "$(dirname "$0")"
bash tools/setup.sh
exec dotnet run --project src/Marbloom.Desktop -c Release -- "$@"
