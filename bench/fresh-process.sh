#!/usr/bin/env bash
# A fresh process playing one level: the program started headless with the built-in player (seed 1, a new data
# folder) for 517 frames: start-up, level 0 played and won (about 490 frames) and level 1 begun, so start-up, JIT
# and the level all count.
# Times the plain Release build (itself ReadyToRun-compiled for this machine, framework-dependent) and, where they
# publish, the self-contained ReadyToRun and NativeAOT forms of the program;
# prints each one's median wall time over RUNS runs and its speed against the 8.6 s of play.
set -euo pipefail
cd "$(dirname "$0")/.."

runs=${RUNS:-9}
frames=517
out=${OUT:-artifacts/fresh-process}
rid=${RID:-linux-x64}
mkdir -p "$out"

dotnet build src/Orchard.Desktop -c Release -o "$out/release" >/dev/null
variants=("release|dotnet $out/release/Orchard.Desktop.dll")
if dotnet publish src/Orchard.Desktop -c Release -r "$rid" --self-contained -p:PublishReadyToRun=true -o "$out/r2r" >"$out/r2r.log" 2>&1; then
  variants+=("readytorun|$out/r2r/Orchard.Desktop")
else
  echo "readytorun: publish failed, see $out/r2r.log"
fi
# The project keeps System.Formats.Nrbf's own analysis warning (IL3053) a warning when publishing to native code.
if dotnet publish src/Orchard.Desktop -c Release -r "$rid" -p:PublishAot=true -o "$out/aot" >"$out/aot.log" 2>&1; then
  variants+=("nativeaot|$out/aot/Orchard.Desktop")
else
  echo "nativeaot: publish failed, see $out/aot.log"
fi

play_seconds=$(awk "BEGIN { print $frames / 60 }")
for variant in "${variants[@]}"; do
  name=${variant%%|*}
  command=${variant#*|}
  times=()
  for _ in $(seq "$runs"); do
    data=$(mktemp -d)
    start=$(date +%s%N)
    $command --headless --autoplay --seed 1 --frames "$frames" --data-dir "$data" >/dev/null
    end=$(date +%s%N)
    rm -rf "$data"
    times+=($(( (end - start) / 1000000 )))
  done
  median=$(printf '%s\n' "${times[@]}" | sort -n | awk '{ a[NR] = $1 } END { print a[int((NR + 1) / 2)] }')
  printf '%-11s median %5d ms over %d runs, %6.1fx real time (runs: %s)\n' "$name" "$median" "$runs" \
    "$(awk "BEGIN { print $play_seconds * 1000 / $median }")" "${times[*]}"
done
