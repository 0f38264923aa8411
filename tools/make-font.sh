#!/usr/bin/env bash
# Builds the game's bitmap fonts and glyph strips from DejaVu Sans Mono (Debian package
# fonts-dejavu-core), reproducibly: the same font file and ImageMagick give the same PNGs.
#
#   assets/fonts/glyphcrawl-8x16.png      the console font: 16 glyphs per row, 8 x 16 pixel cells
#   assets/fonts/glyphcrawl-8x16.txt      its character mapping: one text line per glyph row
#   assets/fonts/strip-16x16.png          8 square glyphs, dark to bright (character cells pass)
#   assets/fonts/movie-12x12.png          10 square glyphs in one row (low-resolution cells pass)
#   assets/fonts/DejaVuSansMono.ttf       the outline font itself, for widget text (English and Russian)
#   assets/fonts/LICENSE-DejaVu.txt       the font's licence
#
# Glyph pixels are white on black and thresholded to pure black and white, so a glyph reads the
# same at any scale. Needs: ImageMagick (convert, montage) and fonts-dejavu-core.
set -euo pipefail
export LC_ALL=C.UTF-8
cd "$(dirname "$0")/.."
FONT=${FONT:-/usr/share/fonts/truetype/dejavu/DejaVuSansMono.ttf}
BOLD=${BOLD:-/usr/share/fonts/truetype/dejavu/DejaVuSansMono-Bold.ttf}
OUT=assets/fonts
[ -f "$FONT" ] || { echo "missing $FONT: apt-get install fonts-dejavu-core" >&2; exit 1; }
TMP=$(mktemp -d)
trap 'rm -rf "$TMP"' EXIT

# Printable ASCII, box drawing and shading used by the screens, then Cyrillic.
ASCII_CHARS=""
for code in $(seq 32 126); do ASCII_CHARS+=$(printf "\\U$(printf %08x "$code")"); done
BOX_CHARS="─│┌┐└┘├┤┬┴┼═║╔╗╚╝╠╣╦╩╬░▒▓█▀▄▌▐■□▪·•←→↑↓♥♦♣♠○●"
CYR_CHARS="АБВГДЕЁЖЗИЙКЛМНОПРСТУФХЦЧШЩЪЫЬЭЮЯабвгдеёжзийклмнопрстуфхцчшщъыьэюя№"
ALL="$ASCII_CHARS$BOX_CHARS$CYR_CHARS"
PER_ROW=16

# ImageMagick reads '%' and '\' as escapes and a leading '@' as a file name.
escape() {
  local c=$1
  case "$c" in
    '%') printf '%%%%' ;;
    '\') printf '\\\\' ;;
    '@') printf '\\@' ;;
    *) printf '%s' "$c" ;;
  esac
}

# glyph CHAR W H POINTSIZE FONTFILE OUTFILE
glyph() {
  convert -size "$2x$3" xc:black -font "$5" -pointsize "$4" -fill white -gravity center \
    -annotate +0+0 "$(escape "$1")" -threshold 45% -type Grayscale "PNG24:$6"
}

n=${#ALL}
rows=$(((n + PER_ROW - 1) / PER_ROW))
mapping=""
i=0
for ((r = 0; r < rows; r++)); do
  line=""
  for ((k = 0; k < PER_ROW; k++)); do
    if ((i < n)); then c=${ALL:i:1}; else c=" "; fi
    line+="$c"
    glyph "$c" 8 16 13 "$FONT" "$TMP/g$(printf %04d $((r * PER_ROW + k))).png"
    i=$((i + 1))
  done
  mapping+="$line"
  if ((r < rows - 1)); then mapping+=$'\n'; fi
done
montage "$TMP"/g*.png -tile "${PER_ROW}x$rows" -geometry 8x16+0+0 -background black -type Grayscale "PNG24:$OUT/glyphcrawl-8x16.png"
printf '%s' "$mapping" >"$OUT/glyphcrawl-8x16.txt"

# Square glyph strips for the other character passes (bold, so they hold up when scaled).
STRIP=" .:-+x#@"
for ((k = 0; k < ${#STRIP}; k++)); do glyph "${STRIP:k:1}" 16 16 17 "$BOLD" "$TMP/s$k.png"; done
montage "$TMP"/s?.png -tile "${#STRIP}x1" -geometry 16x16+0+0 -background black -type Grayscale "PNG24:$OUT/strip-16x16.png"
MOVIE=" .'~=+oO0#"
for ((k = 0; k < ${#MOVIE}; k++)); do glyph "${MOVIE:k:1}" 12 12 13 "$BOLD" "$TMP/m$k.png"; done
montage "$TMP"/m?.png -tile "${#MOVIE}x1" -geometry 12x12+0+0 -background black -type Grayscale "PNG24:$OUT/movie-12x12.png"

cp "$FONT" "$OUT/DejaVuSansMono.ttf"
cp /usr/share/doc/fonts-dejavu-core/copyright "$OUT/LICENSE-DejaVu.txt"
echo "wrote $OUT: $n glyphs in $rows rows of $PER_ROW"
