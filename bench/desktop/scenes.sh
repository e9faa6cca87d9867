#!/usr/bin/env bash
# Every scene of the build list through the desktop's bench mode, shadows off and on, side by side with the bare
# Raylib loop: one table of game and bare medians, their ratio, the ratio of processor time per frame (the whole
# process, the rasteriser's threads included: it moves far less with the machine's load than the frame times) and
# the frames that allocated managed memory.
#   bench/desktop/scenes.sh [FRAMES]        (DISPLAY must name an X server; Xvfb is fine)
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
frames="${1:-300}"
dll="$root/src/Desktop/bin/Release/net10.0/Duskride.Desktop.dll"
dotnet build -c Release "$root/src/Desktop" -v quiet -nologo >/dev/null
scenes=$(python3 -c "import json,sys; print(' '.join(json.load(open(sys.argv[1]))['scenes']))" "$root/content/build.json")
echo "load average at start: $(cut -d' ' -f1-3 /proc/loadavg)   frames per scene and side: $frames   $(date -u +%H:%M) UTC"
printf '| %-12s | %-7s | %9s | %9s | %5s | %9s | %-16s |\n' scene shadows "game ms" "bare ms" ratio "cpu ratio" "allocating"
printf '|%s|%s|%s|%s|%s|%s|%s|\n' -------------- --------- ----------- ----------- ------- ----------- ------------------
for scene in $scenes; do
  for shadows in off on; do
    extra=()
    [ "$shadows" = on ] && extra=(--shadows)
    out=$(cd "$root" && timeout 600 dotnet "$dll" --scene "$scene" --bench-frames "$frames" --bench-bare "${extra[@]}" 2>/dev/null || true)
    game=$(sed -n 's/^full .*median \([0-9.]*\) ms.*/\1/p' <<<"$out")
    bare=$(sed -n 's/^bare .*median \([0-9.]*\) ms.*/\1/p' <<<"$out")
    ratio=$(sed -n 's/^ratio .*median \([0-9.]*\).*/\1/p' <<<"$out")
    cpu=$(sed -n 's/^cpu .*ratio \([0-9.]*\).*/\1/p' <<<"$out")
    alloc=$(sed -n 's/^alloc  \([0-9]* of [0-9]*\) .*/\1/p' <<<"$out")
    printf '| %-12s | %-7s | %9s | %9s | %5s | %9s | %-16s |\n' "$scene" "$shadows" "${game:-?}" "${bare:-?}" "${ratio:-?}" "${cpu:-?}" "${alloc:-?}"
  done
done
echo "load average at end: $(cut -d' ' -f1-3 /proc/loadavg)"
