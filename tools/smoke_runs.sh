# The window smoke runs that CI takes screenshots of and compares with the pictures in tests/references/, for
# .ci/run and tools/refresh_references.sh to source. Every run has the same seed and clock, so it draws the same frames.
SMOKE_WIDTH=540
SMOKE_HEIGHT=960
SMOKE_REFERENCES=tests/references

# smoke_runs STEP: calls STEP NAME FRAMES [HOST OPTIONS...] for each run.
smoke_runs() {
  "$1" first-scene 120
  "$1" threads-scene 180 --scene threads
  "$1" tournament-scene 240 --scene tournament --language de
  "$1" drawing-scene 200 --scene drawing --offline
}

# smoke_shot PATH FRAMES [HOST OPTIONS...]: one host run under a virtual display that saves its last frame to PATH. Its
# frame statistics are printed again after the run, named by the picture, and kept beside it in NAME-frames.txt.
smoke_shot() {
  local path=$1 frames=$2
  shift 2
  local log status=0
  log=$(mktemp)
  xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run --project src/Marbloom.Desktop -c Release -- \
    --verbose --frames "$frames" --screenshot "$path" --data-dir "$(mktemp -d)" --seed 7 --clock 2026-12-24T12:00:00Z "$@" \
    | tee "$log" || status=$?
  mkdir -p "$(dirname "$path")"
  grep -E '^(First frame|Frame time|Frame interval|Frame parts|Allocated):' "$log" > "${path%.png}-frames.txt" || true
  sed "s|^|frame times: $(basename "$path" .png): |" "${path%.png}-frames.txt"
  rm -f "$log"
  return "$status"
}

# screenshots check|compare ...: the screenshot tool (tools/Marbloom.Screenshots).
screenshots() {
  dotnet run --project tools/Marbloom.Screenshots -c Release -- "$@"
}
