#!/usr/bin/env bash
# Builds Duskride for Linux x64 as players get it: self-contained (no .NET install needed) and compiled ahead
# of time (ReadyToRun) as one composite image with the .NET libraries, so the generic code they share with the
# game is compiled too and start-up skips most of the JIT's work; with the content folder, an icon and a
# .desktop entry that points at the folder it was built into.
#
#   packaging/publish-linux.sh [OUT]            default OUT: dist/duskride-linux-x64
#   cp OUT/duskride.desktop ~/.local/share/applications/   to list it in the desktop's menu
set -euo pipefail
repo=$(cd "$(dirname "$0")/.." && pwd)
out=$(realpath -m "${1:-$repo/dist/duskride-linux-x64}")

rm -rf "$out"
dotnet publish "$repo/src/Desktop/Duskride.Desktop.csproj" -c Release -r linux-x64 --self-contained \
  -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true -p:DebugType=none -o "$out" -v quiet -nologo
cp -r "$repo/content" "$out/content"
cp "$repo/packaging/duskride.png" "$out/duskride.png"
sed "s|@DIR@|$out|g" "$repo/packaging/duskride.desktop.in" > "$out/duskride.desktop"
chmod +x "$out/duskride.desktop"
echo "Duskride is in $out: run $out/Duskride.Desktop, or add $out/duskride.desktop to ~/.local/share/applications."
