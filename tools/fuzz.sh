#!/usr/bin/env bash
# Runs one reader's harness under afl-fuzz for a number of minutes, starting from its kept corpus:
#
#   bash tools/fuzz.sh TARGET MINUTES     TARGET: player, settings, translation, scene, graph, rules, palette or moves
#
# The engine and game assemblies are instrumented with SharpFuzz in a build of their own, so the ordinary build is left
# as it is. afl's output goes to TestResults/fuzz/TARGET/ (crashes/ and hangs/ hold the inputs to look at); the last
# lines printed are the run's executions and findings. A crash is any exception but the reader's own refusal.
set -euo pipefail
cd "$(dirname "$0")/.."
if [ $# -ne 2 ] || [ ! -d "tests/corpus/$1" ] || ! [[ $2 =~ ^[0-9]+$ ]]; then
  echo "usage: tools/fuzz.sh TARGET MINUTES; TARGET is one of: $(ls tests/corpus | tr '\n' ' ')" >&2
  exit 2
fi
target=$1
minutes=$2

if ! command -v afl-fuzz >/dev/null; then
  sudo=""
  [ "$(id -u)" -eq 0 ] || sudo="sudo"
  echo "fuzz: installing afl++"
  DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends afl++ >/dev/null
fi
dotnet tool restore >/dev/null

out=TestResults/fuzz/$target
rm -rf "$out"
mkdir -p "$out/tmp"
dotnet publish tests/Marbloom.Fuzz -c Release -o "$out/bin" -v quiet -nologo
for assembly in Marbloom.Engine.dll Marbloom.Rules.dll Marbloom.Game.dll; do
  dotnet sharpfuzz "$out/bin/$assembly"
done

# The program under afl is dotnet itself, which carries no instrumentation of its own; the instrumented assemblies
# report through SharpFuzz's fork server instead.
export AFL_SKIP_BIN_CHECK=1 AFL_NO_UI=1 AFL_SKIP_CPUFREQ=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1
export TMPDIR=$PWD/$out/tmp
afl-fuzz -i "tests/corpus/$target" -o "$out/afl" -t 5000 -m none -V $((minutes * 60)) \
  -- dotnet "$out/bin/Marbloom.Fuzz.dll" "$target" >"$out/afl.log" 2>&1 || { tail -40 "$out/afl.log" >&2; exit 1; }

stats=$out/afl/default/fuzzer_stats
for key in run_time execs_done execs_per_sec corpus_count saved_crashes saved_hangs; do
  grep "^$key " "$stats"
done
find "$out/afl/default/crashes" "$out/afl/default/hangs" -type f ! -name README.txt
