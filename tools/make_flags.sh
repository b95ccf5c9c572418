#!/usr/bin/env bash
# Remakes content/flags/: one leaderboard flag sprite (64 x 48, 8-bit RGBA PNG) for every ISO 3166-1 alpha-2 code,
# rasterised from a pinned version of the MIT-licensed "flag-icons" npm package, with its licence beside them.
# Installs what it needs when missing (rsvg-convert from librsvg2-bin); needs npm and python3.
# Usage: bash tools/make_flags.sh
set -euo pipefail
cd "$(dirname "$0")/.."

PACKAGE=flag-icons
VERSION=7.6.0
# The npm tarball's integrity as published; a different download stops the script.
INTEGRITY="sha512-hir/PsXwr0EESyizKrXJzmkzpLIMf+1vlNKLqAfvdh+bsU94a7LYWTiubkHKqptGoCPzOUGcm6c4PfC9/BaGSQ=="
OUT=content/flags

for tool in npm python3; do
  command -v "$tool" >/dev/null || { echo "make_flags: $tool is needed and is not on PATH" >&2; exit 1; }
done
if ! command -v rsvg-convert >/dev/null; then
  sudo=""
  [ "$(id -u)" -eq 0 ] || sudo="sudo"
  echo "make_flags: installing librsvg2-bin"
  export DEBIAN_FRONTEND=noninteractive
  $sudo apt-get update -qq
  $sudo apt-get install -y -qq --no-install-recommends librsvg2-bin >/dev/null
fi

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

(cd "$work" && npm pack --silent "$PACKAGE@$VERSION" >/dev/null)
tarball="$work/$PACKAGE-$VERSION.tgz"
actual="sha512-$(openssl dgst -sha512 -binary "$tarball" | base64 -w0)"
if [ "$actual" != "$INTEGRITY" ]; then
  echo "make_flags: $PACKAGE@$VERSION does not match the pinned integrity ($actual)" >&2
  exit 1
fi
tar -xzf "$tarball" -C "$work"

python3 tools/make_flags.py "$work/package/flags/4x3" "$work/out"
cp "$work/package/LICENSE" "$work/out/LICENSE"
cat >"$work/out/README.md" <<EOF
# Country flags

Leaderboard flag sprites, one per ISO 3166-1 alpha-2 code, named by the lower-case code (\`de.png\`).
Each is 64 x 48 pixels, 8-bit RGBA, with a thin translucent dark edge so that white flags show on white.

Made from the 4x3 SVGs of the npm package \`$PACKAGE\` version $VERSION (MIT licence, text in \`LICENSE\`),
rasterised with rsvg-convert. \`bash tools/make_flags.sh\` remakes this folder; edit the script, not the files.
EOF

rm -rf "$OUT"
mkdir -p "$(dirname "$OUT")"
mv "$work/out" "$OUT"
chmod 644 "$OUT"/*
chmod 755 "$OUT"
echo "make_flags: $OUT holds $(ls "$OUT"/*.png | wc -l) flags, $(du -sk --apparent-size "$OUT" | cut -f1) KB"
