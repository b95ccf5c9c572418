#!/usr/bin/env bash
# Remakes the reference pictures in tests/references/ that CI compares its smoke screenshots with. Run it after a change
# that is meant to alter what a smoke scene draws, look at the new pictures, and commit them with the change. Each scene
# is shot twice and must come out the same both times, so a run that does not repeat never becomes a reference.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
bash tools/setup.sh
# shellcheck source=tools/smoke_runs.sh
source tools/smoke_runs.sh
dotnet build Marbloom.slnx -c Release -v quiet -nologo

scratch=$(mktemp -d)
mkdir -p "$SMOKE_REFERENCES"

refresh() {
  local name=$1
  shift
  smoke_shot "$scratch/$name.png" "$@"
  screenshots check "$scratch/$name.png" "$SMOKE_WIDTH" "$SMOKE_HEIGHT"
  smoke_shot "$scratch/$name-again.png" "$@"
  screenshots compare "$scratch/$name-again.png" "$scratch/$name.png" "$scratch/$name-diff.png"
  cp "$scratch/$name.png" "$SMOKE_REFERENCES/$name.png"
  echo "refresh: $SMOKE_REFERENCES/$name.png"
}

smoke_runs refresh
