#!/usr/bin/env bash
# Installs what the game, its tests and the scripts that call this one (run.sh, test.sh, .ci/run with the smoke runs,
# the round replay and the frame times, refresh_references.sh, record_round.sh) need from the system: a virtual
# display and X input for window tests, fonts for every script the game writes in, redis-server for the score server's
# tests on Redis, and python3 (with its sqlite3 module) for the test totals and the round replay's check. Safe to run
# again: it installs only what is missing.
set -euo pipefail

packages=(xvfb xauth xdotool fontconfig fonts-dejavu-core fonts-noto-cjk fonts-droid-fallback redis-server)
missing=()
for p in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
# python3 may come from elsewhere than Debian's package (pyenv, a distribution of its own): any one with sqlite3 serves.
python3 -c 'import sqlite3, xml.etree.ElementTree' >/dev/null 2>&1 || missing+=(python3)
command -v dotnet >/dev/null || { echo "setup: the .NET 10 SDK (dotnet) is needed and is not on PATH" >&2; exit 1; }
[ ${#missing[@]} -eq 0 ] && exit 0

sudo=""
[ "$(id -u)" -eq 0 ] || sudo="sudo"
echo "setup: installing ${missing[*]}"
export DEBIAN_FRONTEND=noninteractive
$sudo apt-get update -qq
$sudo apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
fc-cache -f >/dev/null 2>&1 || true
