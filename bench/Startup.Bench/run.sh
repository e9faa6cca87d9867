#!/usr/bin/env bash
# Start-up of the published game against a bare Raylib-cs window, both self-contained ReadyToRun builds.
# Publish the game first (packaging/publish-linux.sh); needs a display (DISPLAY, or run under xvfb-run -a).
#   bench/Startup.Bench/run.sh [GAME_DIR] [RUNS]
set -euo pipefail
repo=$(cd "$(dirname "$0")/../.." && pwd)
game=${1:-$repo/dist/duskride-linux-x64}
bare=$repo/dist/startup-bare
dotnet publish "$repo/bench/Startup.Bench/Duskride.Startup.Bench.csproj" -c Release -r linux-x64 --self-contained \
  -p:PublishReadyToRun=true -p:DebugType=none -o "$bare" -v quiet -nologo
"$bare/Duskride.Startup.Bench" --compare "$game/Duskride.Desktop" "$bare/Duskride.Startup.Bench" "${2:-9}"
