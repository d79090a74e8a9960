#!/usr/bin/env bash
# Builds the package to hand out: OUTDIR/orchard-VERSION-linux-x64.tar.gz, one folder holding the program compiled to
# native code (orchard), its graphics library, the desktop entry, the AppStream metadata and the icon.
set -euo pipefail
if (($# != 1)); then
  echo "usage: $0 OUTDIR" >&2
  exit 2
fi

root=$(cd "$(dirname "$0")/../.." && pwd)
here="$root/packaging/linux"
mkdir -p "$1"
out=$(cd "$1" && pwd)
project="$root/src/Orchard.Desktop/Orchard.Desktop.csproj"
version=$(dotnet msbuild "$project" -getProperty:Version)
name="orchard-$version-linux-x64"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# Symbols stay out of the package: no .dbg or .pdb beside the program.
dotnet publish "$project" -c Release -r linux-x64 -p:PublishAot=true -p:StripSymbols=true -p:CopyOutputSymbolsToPublishDirectory=false \
  -o "$work/publish"

stage="$work/$name"
mkdir -p "$stage"
install -m 755 "$work/publish/Orchard.Desktop" "$stage/orchard"
install -m 644 "$work/publish/libraylib.so" "$stage/libraylib.so"
install -m 644 "$here/orchard.desktop" "$stage/orchard.desktop"
install -m 644 "$here/orchard.png" "$stage/orchard.png"
# The release's date is the last commit's, so two builds of one commit write the same metadata.
date=$(git -C "$root" log -1 --format=%cs 2>/dev/null || date -u +%F)
sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$date/" "$here/io.github.orchard.Orchard.metainfo.xml" > "$stage/io.github.orchard.Orchard.metainfo.xml"
install -m 644 "$here/README" "$stage/README"

tar -C "$work" --owner=0 --group=0 --sort=name -czf "$out/$name.tar.gz" "$name"
echo "$out/$name.tar.gz"
