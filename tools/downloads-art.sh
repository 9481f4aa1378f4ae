#!/bin/sh
# Draws the pictures of the news feed and the challenges served under /download/ (ImageMagick 6).
# Run from the repository root: tools/downloads-art.sh
set -eu
font=content/fonts/Comfortaa-Regular.ttf
news=content/downloads/news
challenges=content/downloads/challenges
mkdir -p "$news" "$challenges"

# A table-top scene: a gradient sky, a felt table, a row of toy-soldier silhouettes and a title.
banner() { # out width height top bottom title
  convert -size "$2x$3" gradient:"$4"-"$5" \
    -fill '#2e5d3a' -draw "rectangle 0,$(( $3 * 2 / 3 )) $2,$3" \
    -fill '#244a2e' -draw "rectangle 0,$(( $3 * 2 / 3 )) $2,$(( $3 * 2 / 3 + 8 ))" \
    -fill '#1b1b1b' \
    -draw "roundrectangle $(( $2 / 8 )),$(( $3 * 2 / 3 - 70 )) $(( $2 / 8 + 34 )),$(( $3 * 2 / 3 )) 8,8" \
    -draw "circle $(( $2 / 8 + 17 )),$(( $3 * 2 / 3 - 86 )) $(( $2 / 8 + 17 )),$(( $3 * 2 / 3 - 70 ))" \
    -draw "roundrectangle $(( $2 / 8 + 60 )),$(( $3 * 2 / 3 - 56 )) $(( $2 / 8 + 90 )),$(( $3 * 2 / 3 )) 8,8" \
    -draw "circle $(( $2 / 8 + 75 )),$(( $3 * 2 / 3 - 70 )) $(( $2 / 8 + 75 )),$(( $3 * 2 / 3 - 56 ))" \
    -draw "roundrectangle $(( $2 * 6 / 8 )),$(( $3 * 2 / 3 - 40 )) $(( $2 * 6 / 8 + 120 )),$(( $3 * 2 / 3 )) 12,12" \
    -draw "rectangle $(( $2 * 6 / 8 + 40 )),$(( $3 * 2 / 3 - 62 )) $(( $2 * 6 / 8 + 80 )),$(( $3 * 2 / 3 - 40 ))" \
    -draw "rectangle $(( $2 * 6 / 8 + 80 )),$(( $3 * 2 / 3 - 56 )) $(( $2 * 6 / 8 + 150 )),$(( $3 * 2 / 3 - 48 ))" \
    -font "$font" -pointsize $(( $3 / 8 )) -fill white -stroke '#00000080' -strokewidth 2 \
    -gravity north -annotate +0+$(( $3 / 10 )) "$6" \
    -depth 8 -strip "$1"
}

# A medal: a disc in the reward's colours with a symbol and the reward's word.
medal() { # out inner outer symbol word
  convert -size 512x512 radial-gradient:"$2"-"$3" \
    -fill none -stroke '#ffffffc0' -strokewidth 14 -draw "circle 256,256 256,40" \
    -stroke none -fill '#ffffffe0' -font "$font" -pointsize 190 -gravity center -annotate +0-30 "$4" \
    -pointsize 56 -annotate +0+150 "$5" \
    -depth 8 -strip "$1"
}

banner "$news/update_battle_season.png" 1024 512 '#7fb6e8' '#f3d9a4' 'A new season begins'
banner "$news/update_winter_map.png" 1024 512 '#c9d9ee' '#ffffff' 'Winter on the table'
medal "$challenges/challenge_gold.png" '#ffe27a' '#b07d12' '$' 'GOLD'
medal "$challenges/challenge_gems.png" '#9ff0ff' '#1a6f9c' '*' 'GEMS'
medal "$challenges/challenge_cards.png" '#ffb38a' '#8c2f12' '#' 'CARDS'
medal "$challenges/challenge_skins.png" '#d8b4ff' '#4b1f7a' '@' 'SKINS'
