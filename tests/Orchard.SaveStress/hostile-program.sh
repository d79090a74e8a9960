#!/usr/bin/env bash
# Runs the real program (--headless --frames 60) against hostile data folders and reports, per case, the exit
# code, what became of each player file and the lines it printed. The full and read-only disks need root
# (a small tmpfs is mounted); without it those cases are skipped.
set -uo pipefail
cd "$(dirname "$0")/../.."
dotnet build -v q -c Debug src/Orchard.Desktop >/dev/null || exit 1
program=src/Orchard.Desktop/bin/Debug/net10.0/Orchard.Desktop.dll
save_tool=tests/Orchard.SaveStress/bin/Debug/net10.0/Orchard.SaveStress.dll
work=$(mktemp -d /tmp/orchard-hostile-XXXXXX)
files=(controller.state preferences.json ShopItems.json)

# A save at level 11 as the game writes it (score 3, coins 40).
good_save() { printf '\x00\x01\x00\x00\x00\xff\xff\xff\xff\x01\x00\x00\x00\x00\x00\x00\x00\x0c\x02\x00\x00\x00\x46Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null\x05\x01\x00\x00\x00\x0aPlayerData\x04\x00\x00\x00\x06_score\x08_version\x06_level\x06_coins\x00\x01\x00\x00\x08\x08\x08\x02\x00\x00\x00\x03\x00\x00\x00\x06\x03\x00\x00\x00\x031.0\x0b\x00\x00\x00\x28\x00\x00\x00\x0b' > "$1/controller.state"; }
level_save() { good_save "$1"; printf "$(printf '\\x%02x\\x%02x\\x%02x\\x%02x' $(( $2 & 255 )) $(( ($2 >> 8) & 255 )) $(( ($2 >> 16) & 255 )) $(( ($2 >> 24) & 255 )))" | dd of="$1/controller.state" bs=1 seek=167 conv=notrunc status=none; }
shop() { printf '{"itemList":[{"id":"hat_cap","cost":100,"purchased":true,"equipped":true}]}' > "$1/ShopItems.json"; }
prefs() { printf '%s' "$2" > "$1/preferences.json"; }

run_case() {
  local name=$1 dir=$2
  declare -A before
  for f in "${files[@]}"; do before[$f]=$( [ -f "$dir/$f" ] && sha1sum < "$dir/$f" | cut -c1-8 || ([ -e "$dir/$f" ] && echo special || echo none)); done
  timeout 60 dotnet "$program" --headless --frames 60 --data-dir "$dir" > "$work/out" 2> "$work/err"
  local code=$?
  echo "== $name: exit $code"
  for f in "${files[@]}"; do
    local now; now=$( [ -f "$dir/$f" ] && sha1sum < "$dir/$f" | cut -c1-8 || ([ -e "$dir/$f" ] && echo special || echo none))
    local fate="kept"; [ "${before[$f]}" != "$now" ] && fate="${before[$f]} -> $now"
    [ -e "$dir/$f.damaged" ] && fate="$fate, old content kept as $f.damaged ($( [ "$(sha1sum < "$dir/$f.damaged" | cut -c1-8)" = "${before[$f]}" ] && echo same || echo differs))"
    [ "${before[$f]}" = none ] && [ "$now" = none ] && continue
    echo "   $f: $fate"
  done
  sed 's/^/   stdout: /' "$work/out" | grep -v 'Attempting Save\|Last Saved' | head -8
  sed 's/^/   stderr: /' "$work/err" | head -4
}

d=$work/fresh; mkdir -p "$d"; run_case "fresh folder" "$d"
d=$work/a-file; echo x > "$d"; run_case "data folder is a regular file" "$d"
d=$work/a-fifo; mkfifo "$d"; run_case "data folder is a FIFO" "$d"
for f in "${files[@]}"; do d=$work/fifo-$f; mkdir -p "$d"; good_save "$d"; shop "$d"; rm -f "$d/$f"; mkfifo "$d/$f"; run_case "FIFO at $f" "$d"; done
d=$work/level-max; mkdir -p "$d"; level_save "$d" 2147483647; run_case "save at level 2147483647" "$d"
d=$work/level-bound; mkdir -p "$d"; level_save "$d" 1000000; run_case "save at level 1000000 (the bound)" "$d"
d=$work/save-cut; mkdir -p "$d"; good_save "$d"; truncate -s 120 "$d/controller.state"; run_case "truncated save" "$d"
d=$work/pref-inf; mkdir -p "$d"; good_save "$d"; prefs "$d" '{"ints":{"NoAds":1},"floats":{"Volume":3.5e38,"LastSavedGameState":3.5e38},"strings":{}}'; run_case "preferences with 3.5e38" "$d"
d=$work/pref-utf8; mkdir -p "$d"; good_save "$d"; printf '{"ints":{"NoAds":1,"Wins":9},"strings":{"PlayerName":"A\xc3\x28n"}}' > "$d/preferences.json"; run_case "preferences with invalid UTF-8" "$d"
d=$work/pref-null; mkdir -p "$d"; good_save "$d"; prefs "$d" '{"ints":{"NoAds":1},"strings":{"BannerUrl":null,"StoreHost":null}}'; run_case "preferences with null strings" "$d"
d=$work/pref-types; mkdir -p "$d"; good_save "$d"; prefs "$d" '{"ints":{"NoAds":"yes","SoundOn":0},"flaots":{"Volume":0.5}}'; run_case "preferences with a wrong type and a misspelt section" "$d"
d=$work/shop-utf8; mkdir -p "$d"; good_save "$d"; printf '{"itemList":[{"id":"hat_c\xe1p","cost":100,"purchased":true,"equipped":true}]}' > "$d/ShopItems.json"; run_case "shop file with invalid UTF-8" "$d"
d=$work/shop-big; mkdir -p "$d"; good_save "$d"; truncate -s 400M "$d/ShopItems.json"; run_case "shop file of 400 MiB" "$d"
d=$work/shop-odd; mkdir -p "$d"; good_save "$d"; printf '{"itemList":[{"id":"hat_cap","cost":-5,"purchased":false,"equipped":true}]}' > "$d/ShopItems.json"; run_case "shop item with a negative cost, equipped but not bought" "$d"
d=$work/stale; mkdir -p "$d"; good_save "$d"; for i in 1 2 3; do echo x > "$d/.controller.state.999999$i.0123456789abcdef0123456789abcdef.tmp"; done; run_case "three stale temporary files" "$d"; echo "   temporary files left: $(ls -A "$d" | grep -c '\.tmp$')"

if [ "$(id -u)" = 0 ]; then
  d=$work/full; mkdir -p "$d"; mount -t tmpfs -o size=256k tmpfs "$d"; good_save "$d"; shop "$d"
  head -c 1M /dev/zero > "$d/filler" 2>/dev/null; run_case "full disk" "$d"; umount "$d"
  d=$work/readonly; mkdir -p "$d"; mount -t tmpfs -o size=256k tmpfs "$d"; good_save "$d"; shop "$d"; mount -o remount,ro "$d"; run_case "read-only folder" "$d"; umount "$d"
else
  echo "== full disk, read-only folder: skipped (they need root to mount a small tmpfs)"
fi
rm -rf "$work"
