#!/usr/bin/env bash
# Makes the player's download (tools/publish.sh), unpacks it into a fresh folder and starts the game from it under the
# current DISPLAY with no dotnet on the PATH and no .NET settings in the environment, as on a player's machine; its
# first frames must be a picture of the title screen, in Japanese so its fonts are found as a player's would be.
#
#   xvfb-run -a bash tools/download_smoke.sh
set -euo pipefail
fail() {
  echo "download: $*" >&2
  exit 1
}
cd "$(dirname "$0")/.."
[ -n "${DISPLAY:-}" ] || fail "there is no DISPLAY to open the window on (run it under xvfb-run -a)"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

bash tools/publish.sh "$work/framework-dependent" > "$work/publish.log" 2>&1 || { tail -n 20 "$work/publish.log" >&2; fail "publishing failed"; }
archive="$work/marbloom-linux-x64.tar.gz"
[ -f "$archive" ] || fail "publishing made no $archive"
mkdir "$work/player"
tar -C "$work/player" -xzf "$archive"
game="$work/player/marbloom"
for file in Marbloom.Desktop marbloom.desktop marbloom.png install.sh content/rules/round.json; do
  [ -e "$game/$file" ] || fail "the download holds no marbloom/$file"
done
[ -n "$(find "$game" -maxdepth 1 -name 'libcoreclr.so')" ] || fail "the download does not carry its own .NET runtime"

# A PATH of everything this machine has but dotnet (the game asks fontconfig for its fonts, for one), so no dotnet can
# be found; HOME and the data folder are the player's own.
mkdir "$work/path" "$work/home"
IFS=: read -ra folders <<< "$PATH"
for folder in "${folders[@]}"; do
  for tool in "$folder"/*; do
    name=$(basename "$tool")
    [ "$name" = dotnet ] || [ -e "$work/path/$name" ] || ln -s "$tool" "$work/path/$name"
  done
done
if env -i PATH="$work/path" sh -c 'command -v dotnet' > /dev/null 2>&1; then
  fail "dotnet is still on the PATH the game is started with"
fi
shot="$work/title.png"
if ! env -i PATH="$work/path" HOME="$work/home" DISPLAY="$DISPLAY" XAUTHORITY="${XAUTHORITY:-}" \
     "$game/Marbloom.Desktop" --offline --frames 90 --screenshot "$shot" --data-dir "$work/home/data" --language ja > "$work/game.log" 2>&1; then
  tail -n 20 "$work/game.log" >&2
  fail "the unpacked game did not run"
fi
dotnet run --project tools/Marbloom.Screenshots -c Release -- check "$shot" 540 960 || fail "the unpacked game's first frames are not a picture of the screen"
XDG_DATA_HOME="$work/home/share" bash "$game/install.sh" > /dev/null || fail "install.sh failed"
grep -qx "Exec=\"$game/Marbloom.Desktop\"" "$work/home/share/applications/marbloom.desktop" || fail "the menu entry does not start $game/Marbloom.Desktop"
[ -f "$work/home/share/icons/hicolor/256x256/apps/marbloom.png" ] || fail "install.sh put no icon in place"
echo "download: the $(du -h "$archive" | cut -f1) archive unpacked and started without dotnet on the PATH; the menu entry starts it"
