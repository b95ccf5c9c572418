#!/usr/bin/env bash
# Sets up what is missing, then runs every test project; results go to TestResults/ as TRX files.
set -euo pipefail
cd "$(dirname "$0")"
bash tools/setup.sh
rm -rf TestResults
status=0
dotnet test Marbloom.slnx -c Release --logger "trx" --results-directory TestResults "$@" || status=$?
python3 tools/test_totals.py TestResults
exit $status
