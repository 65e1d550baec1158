#!/usr/bin/env bash
# Builds the loader fuzz target, instruments the engine and starts afl-fuzz in the background.
#   fuzz/run.sh [OUT] [INSTANCES]     OUT defaults to /tmp/fuzz-run, INSTANCES to 4
# Needs afl-fuzz (Debian package afl++) and the sharpfuzz tool (SharpFuzz.CommandLine 2.3.0), looked for
# on PATH and in /tmp/sf. Stop the fuzzers with: kill $(cat OUT/pids)
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(dirname "$here")"
out="${1:-/tmp/fuzz-run}"
instances="${2:-4}"
export PATH="$PATH:/tmp/sf"

mkdir -p "$out"
rm -rf "$out/build" "$out/seeds"
dotnet publish "$here/Busline.Fuzz/Busline.Fuzz.csproj" -c Release -o "$out/build" --nologo -v q
# The loader lives in the engine; that is the assembly whose branches AFL is told about.
sharpfuzz "$out/build/Busline.Engine.dll"

# Seeds: the real scene files as they are, the real prefabs behind a 'P', the build list behind a 'B'.
mkdir -p "$out/seeds"
for f in "$repo"/content/scenes/*.scene.json; do cp "$f" "$out/seeds/"; done
for f in "$repo"/content/prefabs/*.prefab.json; do { printf P; cat "$f"; } > "$out/seeds/P-$(basename "$f")"; done
{ printf B; cat "$repo/content/scenes/build.json"; } > "$out/seeds/B-build.json"
# And small hand-written ones (fuzz/seeds) that reach references, bindings, overrides, lists and dictionaries
# in a few hundred bytes.
cp "$here"/seeds/* "$out/seeds/"

# A plain run first: every seed must load.
BUSLINE_CONTENT="$repo/content" dotnet "$out/build/Busline.Fuzz.dll" run "$out/seeds"/*

export AFL_SKIP_BIN_CHECK=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_SKIP_CPUFREQ=1 AFL_NO_UI=1
export AFL_AUTORESUME=1 BUSLINE_CONTENT="$repo/content"
: > "$out/pids"
for i in $(seq 0 $((instances - 1))); do
  if [ "$i" = 0 ]; then role="-M main"; name=main; else role="-S s$i"; name="s$i"; fi
  setsid nohup afl-fuzz -i "$out/seeds" -o "$out/findings" $role -t 5000 -m none -x "$here/scene.dict" \
    -- dotnet "$out/build/Busline.Fuzz.dll" > "$out/$name.log" 2>&1 < /dev/null &
  echo $! >> "$out/pids"
done
echo "started $instances afl-fuzz instances (pids in $out/pids); watch with: afl-whatsup -s $out/findings"
