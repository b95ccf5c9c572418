#!/usr/bin/env bash
# Plays every level with every bot (the level-bots test in tests/Marbloom.Rules.Tests), keeps its table and draws it as
# the difficulty curve: win rate and three-star rate per bot against the level.
#
#   bash tools/level_curve.sh [OUT_DIR]   # writes OUT_DIR/level-bots.tsv and OUT_DIR/level-curve.png (default out/)
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(realpath -m "${1:-out}")
mkdir -p "$out"
table="$out/level-bots.tsv"
rm -f "$table"
# The test fails on a level out of bounds but writes its table first: draw it either way, then report the failure.
status=0
MARBLOOM_LEVEL_TABLE="$table" dotnet test tests/Marbloom.Rules.Tests -c Release \
  --filter "FullyQualifiedName~LevelBotsTests.Every_level" --logger "console;verbosity=minimal" || status=$?
if [ ! -f "$table" ]; then
  echo "level curve: the test wrote no table to $table" >&2
  exit 1
fi
dotnet run --project tools/Marbloom.LevelPlot -c Release -- "$table" "$out/level-curve.png"
exit "$status"
