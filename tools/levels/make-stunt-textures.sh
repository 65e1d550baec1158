#!/usr/bin/env bash
# Paints the stunt courses' pictures into content/textures/stunt with ImageMagick:
# the failure picture, the four flame pictures of the nitro button and the speedometer's dial.
# Remake with: tools/levels/make-stunt-textures.sh
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
out="$here/../../content/textures/stunt"
font="$here/../../content/fonts/DejaVuSans-Bold.ttf"
mkdir -p "$out"
strip=(-define png:exclude-chunks=date,time -strip)

# "WIPED OUT!" on a torn red band
convert -size 512x192 xc:none \
  -fill '#b3121acc' -draw "polygon 8,40 504,20 496,160 16,176" \
  -fill '#ffffff30' -draw "polygon 8,40 504,20 500,44 10,64" \
  -font "$font" -pointsize 62 -fill '#2a0000' -gravity center -annotate +5+7 'WIPED OUT!' \
  -fill '#fff4d0' -annotate +0+0 'WIPED OUT!' \
  "${strip[@]}" "$out/wipedout.png"

# four flame pictures: a tongue of flame that flickers taller and leans, yellow core in orange
flame() {  # tip-height lean width -> an SVG-like path of a teardrop standing on (64,120)
  local t=$1 l=$2 w=$3
  echo "path 'M 64,120 C $((64 - w)),118 $((64 - w)),80 $((64 + l)),$t C $((64 + w)),80 $((64 + w)),118 64,120 Z'"
}
for i in 1 2 3 4; do
  tip=$((8 + 10 * (i % 3))); lean=$(( (i % 2) * 10 - 5 )); w=$((40 - 2 * i))
  convert -size 128x128 xc:none \
    -fill '#ff4a08d8' -draw "$(flame $tip $lean $w)" \
    -fill '#ff9a1ee8' -draw "$(flame $((tip + 22)) $((lean / 2)) $((w * 2 / 3)))" \
    -fill '#fff27af4' -draw "$(flame $((tip + 50)) 0 $((w / 3)))" \
    -blur 0x1.5 "${strip[@]}" "$out/flame$i.png"
done

# speedometer dial: a dark disc, a scale from 0 (left) round the top to 200, red above 150
args=()
for v in $(seq 0 10 200); do
  a=$(python3 -c "import math; print(math.radians(180 - 0.8*$v))")
  len=$([ $((v % 50)) = 0 ] && echo 22 || echo 12)
  col=$([ "$v" -ge 150 ] && echo '#ff4a3a' || echo '#f2f2f2')
  read -r x1 y1 x2 y2 < <(python3 -c "import math; a=$a; r=112; l=$len; print(round(128+r*math.cos(a)), round(128-r*math.sin(a)), round(128+(r-l)*math.cos(a)), round(128-(r-l)*math.sin(a)))")
  args+=(-stroke "$col" -strokewidth 4 -draw "line $x1,$y1 $x2,$y2")
done
labels=()
for v in 0 50 100 150 200; do
  read -r x y < <(python3 -c "import math; a=math.radians(180-0.8*$v); r=76; print(round(r*math.cos(a)), round(-r*math.sin(a)))")
  labels+=(-annotate "$(printf '%+d%+d' "$x" "$y")" "$v")
done
convert -size 256x256 xc:none \
  -fill '#101820e6' -stroke '#c8d2dc' -strokewidth 5 -draw "circle 128,128 128,6" \
  "${args[@]}" -stroke none \
  -font "$font" -pointsize 22 -fill '#f2f2f2' -gravity center "${labels[@]}" \
  "${strip[@]}" "$out/speedometer.png"
ls -l "$out"
