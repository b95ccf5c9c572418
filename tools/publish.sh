#!/usr/bin/env bash
# Publishes the host ahead-of-time compiled (ReadyToRun) for linux-x64 into out/marbloom (or the folder given), with the
# content beside it; it needs the .NET 10 runtime to run: out/marbloom/Marbloom.Desktop [options]. Then makes the
# player's download beside that folder, out/marbloom-linux-x64.tar.gz: the same build self-contained (no .NET needed
# on the player's machine) in a folder marbloom/, with the menu entry, the icon and install.sh that adds them.
set -euo pipefail
cd "$(dirname "$0")/.."
output=${1:-out/marbloom}
dotnet publish src/Marbloom.Desktop -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true -o "$output"
echo "Published to $output: $output/Marbloom.Desktop"

download="$(dirname "$output")/marbloom-linux-x64.tar.gz"
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT
dotnet publish src/Marbloom.Desktop -c Release -r linux-x64 --self-contained true -p:PublishReadyToRun=true -o "$stage/marbloom"
cp packaging/marbloom.desktop packaging/marbloom.png packaging/install.sh "$stage/marbloom/"
chmod +x "$stage/marbloom/Marbloom.Desktop" "$stage/marbloom/install.sh"
# Fixed owner and order, so two builds of the same files make the same archive.
tar -C "$stage" --sort=name --owner=0 --group=0 --numeric-owner -czf "$download" marbloom
echo "The player's download: $download ($(du -h "$download" | cut -f1))"
