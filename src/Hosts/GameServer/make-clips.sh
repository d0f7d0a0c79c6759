#!/usr/bin/env bash
# Makes the stand-in promotion clips served under /v/, into data/videos beside this script: a few seconds each,
# 192 x 256 (the promotion's render target, rounded up to even sides), H.264 in MP4 so phones and browsers play
# them. Needs Debian's ffmpeg and fonts-dejavu-core. The clips are committed; run this only to change them.
set -euo pipefail
cd "$(dirname "$0")/data/videos"
font=/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf
seconds=4
rate=30

# clip NAME BACKGROUND SPRITE_COLOUR X_EXPR Y_EXPR CAPTION
clip() {
  local name=$1 back=$2 sprite=$3 x=$4 y=$5 caption=$6
  ffmpeg -hide_banner -loglevel error -y \
    -f lavfi -i "color=c=${back}:s=192x256:r=${rate}:d=${seconds}" \
    -f lavfi -i "color=c=${sprite}:s=40x40:r=${rate}:d=${seconds}" \
    -filter_complex "[0][1]overlay=x='${x}':y='${y}':eval=frame,drawtext=fontfile=${font}:text='${caption}':fontcolor=white:fontsize=26:x=(w-text_w)/2:y=24:borderw=2:bordercolor=black@0.6,format=yuv420p" \
    -c:v libx264 -profile:v baseline -preset veryslow -crf 38 -g $((rate * seconds)) -bf 0 \
    -movflags +faststart -map_metadata -1 -fflags +bitexact -flags:v +bitexact -an \
    "${name}.mp4"
}

# A square hopping along the clouds, left to right and back.
clip skyhopper '#4aa8e8' '#ffd21a' '76+60*sin(2*PI*t/4)' '190-abs(110*sin(2*PI*t/1.0))' 'SkyHopper'
# A gem falling down the screen, once a second.
clip gemdrop '#2a1648' '#e0306a' '76+40*sin(2*PI*t/2)' '-40+296*(t-floor(t))' 'GemDrop'
ls -l ./*.mp4
