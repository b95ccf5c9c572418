#!/usr/bin/env bash
# Publishes the host ahead-of-time compiled (ReadyToRun) for linux-x64 into out/marbloom (or the folder given), with the
# content beside it; it needs the .NET 10 runtime to run: out/marbloom/Marbloom.Desktop [options].
set -euo pipefail
cd "$(dirname "$0")/.."
output=${1:-out/marbloom}
dotnet publish src/Marbloom.Desktop -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true -o "$output"
echo "Published to $output: $output/Marbloom.Desktop"
