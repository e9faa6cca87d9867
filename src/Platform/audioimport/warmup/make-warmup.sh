#!/usr/bin/env bash
# Rebuilds the three quarter-second clips that AudioDecoder.WarmUpAsync decodes to get the packaged
# Vorbis, Opus and MPEG decoders compiled before a player's first song. Needs sox, vorbis-tools, lame, ffmpeg.
set -euo pipefail
cd "$(dirname "$0")"
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
sox -n -r 44100 -c 2 -b 16 "$tmp/clip.wav" synth 0.25 sine 220-880 triangle 330-660 gain -6
oggenc -Q -q 4 "$tmp/clip.wav" -o warmup.ogg
lame --quiet -b 128 "$tmp/clip.wav" warmup.mp3
ffmpeg -v error -y -i "$tmp/clip.wav" -c:a libopus -b:a 128k warmup.opus
