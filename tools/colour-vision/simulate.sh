#!/bin/sh
# Shows a screenshot as players with protanopia, deuteranopia and tritanopia see it, beside the original, in one
# 2x2 picture: the note palettes must stay apart in all four. The matrices are Machado, Oliveira and Fernandes'
# (2009) full-severity simulations, applied to linear light.
#   tools/colour-vision/simulate.sh shot.png out.png
set -eu
in="$1"
out="$2"
lin="format=rgb48le,lutrgb=r='pow(val/maxval\,2.2)*maxval':g='pow(val/maxval\,2.2)*maxval':b='pow(val/maxval\,2.2)*maxval'"
srgb="lutrgb=r='pow(val/maxval\,1/2.2)*maxval':g='pow(val/maxval\,1/2.2)*maxval':b='pow(val/maxval\,1/2.2)*maxval',format=rgb24"
protan="colorchannelmixer=rr=0.152286:rg=1.052583:rb=-0.204868:gr=0.114503:gg=0.786281:gb=0.099216:br=-0.003882:bg=-0.048116:bb=1.051998"
deutan="colorchannelmixer=rr=0.367322:rg=0.860646:rb=-0.227968:gr=0.280085:gg=0.672501:gb=0.047413:br=-0.011820:bg=0.042940:bb=0.968881"
tritan="colorchannelmixer=rr=1.255528:rg=-0.076749:rb=-0.178779:gr=-0.078411:gg=0.930809:gb=0.147602:br=0.004733:bg=0.691367:bb=0.303900"
ffmpeg -hide_banner -loglevel error -y -i "$in" -filter_complex \
  "[0]split=4[o][a][b][c];[a]$lin,$protan,$srgb[p];[b]$lin,$deutan,$srgb[d];[c]$lin,$tritan,$srgb[t];[o]format=rgb24[o2];[o2][p]hstack[top];[d][t]hstack[bottom];[top][bottom]vstack" \
  -frames:v 1 "$out"
