#!/usr/bin/env bash
# Replays a recorded round (tools/record_round.sh makes one) in the game scene under the current DISPLAY with a fresh
# data folder, until its last input and the round's end have played, then checks that the embedded score server's
# database there holds the round's score, this week's and the best, for the player the data folder names, and that the
# server's replay of the round's moves verified the score the game-over panel showed.
#
#   xvfb-run -a bash tools/replay_round.sh tests/Marbloom.Desktop.Tests/Replays/round.txt
set -euo pipefail
fail() {
  echo "round replay: $*" >&2
  exit 1
}
if [ $# -ne 1 ]; then
  echo "usage: bash tools/replay_round.sh FILE" >&2
  exit 2
fi
[ -f "$1" ] || fail "there is no recording $1"
file=$(realpath "$1")
cd "$(dirname "$0")/.."
[ -n "${DISPLAY:-}" ] || fail "there is no DISPLAY to open the window on (run it under xvfb-run -a)"

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
data="$work/data"

# The frames after the last input let the last pop fall and the scores reach the server, as in RoundReplayTests.
last=$(awk '$1 ~ /^[0-9]+$/ { frame = $1 } END { print frame + 0 }' "$file")
[ "$last" -gt 0 ] || fail "$file holds no input"
frames=$((last + 240))

# The recording plays the round itself, so its player has seen the lessons.
dotnet run --project tests/Marbloom.StorageProbe -c Release -- --data-dir "$data" set LearnedAll true > "$work/learned.txt" 2>&1 \
  || { cat "$work/learned.txt" >&2; fail "cannot mark the lessons seen in $data"; }
if ! dotnet run --project src/Marbloom.Desktop -c Release -- --verbose --scene game --replay "$file" --frames "$frames" \
     --data-dir "$data" --language en > "$work/host.log" 2>&1; then
  tail -n 20 "$work/host.log" >&2
  fail "the host failed replaying $file"
fi
[ -f "$data/scores.db" ] || fail "the host kept no score database in its data folder (was the score server embedded?)"
# The probe reads the saved round as the game does (replaying its moves), so its score is the rules' own.
if ! dotnet run --project tests/Marbloom.StorageProbe -c Release -- --data-dir "$data" dump round content/rules/round.json \
     > "$work/settings.txt" 2>&1; then
  cat "$work/settings.txt" >&2
  fail "the settings in the data folder could not be read"
fi

python3 - "$file" "$work/settings.txt" "$data/scores.db" "$work/host.log" <<'PYTHON'
import re
import sqlite3
import sys

recording, settings_path, database, host_log = sys.argv[1:]


def fail(reason):
    print(f"round replay: {reason}", file=sys.stderr)
    sys.exit(1)


settings = {}
with open(settings_path, encoding="utf-8") as lines:
    for line in lines:
        name, _, value = line.rstrip("\n").partition("=")
        settings[name] = value

# The saved board text (mb3;rules digest;seed;ticket;moves, or mb2 with the state itself) as the probe read it.
board = settings.get("Board", "")
if "RoundFailure" in settings or not settings.get("RoundScore", "").isdigit():
    fail(f"the saved board '{board[:80]}' does not read ({settings.get('RoundFailure', 'no round')})")
score, moves_left = int(settings["RoundScore"]), int(settings["RoundMovesLeft"])
if moves_left != 0:
    fail(f"the round did not end: {moves_left} moves left, score {score}")
with open(recording, encoding="utf-8") as text:
    noted = re.search(r"^# round score (\d+) for ", text.read(), re.MULTILINE)
if noted and int(noted.group(1)) != score:
    fail(f"the replay scored {score}, the recording notes {noted.group(1)}")
if settings.get("BestScore") != str(score):
    fail(f"the stored best score is {settings.get('BestScore')}, not the round's {score}")

player = settings.get("PublicId", "")
if not player:
    fail("the data folder names no player: the server never answered")
with sqlite3.connect(database) as db:
    row = db.execute("SELECT name, score1 FROM players WHERE id = ?", (player,)).fetchone()
    if row is None:
        fail(f"the database holds no player {player}")
    weekly = db.execute("SELECT MAX(score) FROM weekly_scores WHERE player_id = ?", (player,)).fetchone()[0]
    verified = db.execute("SELECT best, week_best FROM verified_bests WHERE player_id = ?", (player,)).fetchone()
name, best = row
if best != score or weekly != score:
    fail(f"the database holds best {best} and this week {weekly} for {name}, not the round's {score}")
# The game-over panel shows the score this line names; the server's own replay of the moves must agree with it.
with open(host_log, encoding="utf-8", errors="replace") as log:
    panel = re.search(r"^Game over: (\d+) points", log.read(), re.MULTILINE)
if panel is None or int(panel.group(1)) != score:
    fail(f"the host's game over line names {panel.group(1) if panel else 'no score'}, not the round's {score}")
if verified != (score, score):
    fail(f"the server verified {verified or 'no round'} (best, this week) for {name}, not the panel's {score}")
print(f"round replay: score {score} on the panel, verified and stored for {name}")
PYTHON
