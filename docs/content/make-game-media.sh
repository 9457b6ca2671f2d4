#!/usr/bin/env bash
# Records and draws the media of the two sample games with tutorials (samples/games/brennik_mill_valley
# and brennik_clockwork_vault): narration from each game's texts.json (every "TUT_" text, spoken by
# espeak-ng in German and English), sound effects and atmosphere loops synthesized with sox, and short
# Motion-JPEG videos drawn with ImageMagick and packed by make-avi.py. The results are committed; the
# content kit only reads them, so a build needs none of these tools. Run from anywhere:
#   docs/content/make-game-media.sh
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
games="$root/samples/games"

missing=()
command -v espeak-ng >/dev/null || missing+=(espeak-ng)
command -v sox >/dev/null || missing+=(sox libsox-fmt-all)
command -v convert-im6.q16 >/dev/null || missing+=(imagemagick)
if [ ${#missing[@]} -gt 0 ]; then apt-get install -y "${missing[@]}"; fi
im=convert-im6.q16
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

voice() { case "$1" in de) echo de ;; *) echo en-gb ;; esac; }

# speak LOCALE TEXT OUT.ogg: narration at 16 kHz mono, Vorbis.
speak() {
  espeak-ng -v "$(voice "$1")" -s 150 -w "$work/say.wav" "$2"
  sox "$work/say.wav" -r 16000 -c 1 -C 1 "$3" norm -3
}

# Narration of every step: soundID = the key without "TUT_".
narrate() {
  local game=$1
  python3 - "$games/$game/texts.json" <<'PY' > "$work/lines.tsv"
import json, sys
texts = json.load(open(sys.argv[1], encoding="utf-8"))
for locale, keys in texts.items():
    for key, text in keys.items():
        if key.startswith("TUT_"):
            print(locale + "\t" + key[4:] + "\t" + text.replace("[br]", " ").replace("[b]", "").replace("[/b]", ""))
PY
  while IFS=$'\t' read -r locale id text; do
    mkdir -p "$games/$game/sounds/$locale"
    speak "$locale" "$text" "$games/$game/sounds/$locale/$id.ogg"
  done < "$work/lines.tsv"
}

# frames DIR COUNT TITLE SUB COLOUR: a river with a turning mill wheel and drifting drops.
mill_frames() {
  local dir=$1 count=$2 title=$3 sub=$4 tint=$5
  mkdir -p "$dir"
  for i in $(seq 0 $((count - 1))); do
    local a=$((i * 12))
    local spokes=""
    for k in 0 60 120; do
      spokes+=$(python3 -c "import math;a=math.radians($a+$k);print('line %d,%d %d,%d ' % (240+48*math.cos(a),125+48*math.sin(a),240-48*math.cos(a),125-48*math.sin(a)))")
    done
    local d1=$(( (i * 9) % 520 - 20 )) d2=$(( (i * 9 + 260) % 520 - 20 ))
    $im -size 480x270 xc:'#A8D08D' \
      -fill "$tint" -draw "rectangle 0,165 480,215" \
      -fill '#DCEBFA' -draw "circle $d1,185 $((d1 + 6)),185" -draw "circle $d2,195 $((d2 + 5)),195" \
      -fill '#C9A36B' -draw "rectangle 150,70 205,165" -fill '#8C3B2E' -draw "polygon 140,72 178,40 215,72" \
      -fill '#7A4E2D' -stroke '#4A2E1D' -strokewidth 5 -draw "circle 240,125 240,75" \
      -stroke '#F3E6C8' -strokewidth 4 -draw "$spokes" -stroke none \
      -fill '#1F5E63' -font DejaVu-Sans-Bold -pointsize 26 -annotate +18+36 "$title" \
      -fill '#2E6B4F' -font DejaVu-Sans -pointsize 17 -annotate +18+252 "$sub" \
      -quality 62 "$dir/$(printf %03d "$i").jpg"
  done
}

# video GAME FILE LOCALE TITLE SUB SAY COLOUR: ten frames a second for as long as the narration lasts.
video() {
  local game=$1 file=$2 locale=$3 title=$4 sub=$5 say=$6 tint=$7
  espeak-ng -v "$(voice "$locale")" -s 150 -w "$work/v.wav" "$say"
  sox "$work/v.wav" -r 16000 -c 1 -b 16 "$work/video.wav" pad 0.3 0.5
  local seconds frames
  seconds=$(soxi -D "$work/video.wav")
  frames=$(python3 -c "import math;print(math.ceil($seconds*10))")
  rm -rf "$work/frames"
  mill_frames "$work/frames" "$frames" "$title" "$sub" "$tint"
  mkdir -p "$games/$game/videos"
  python3 "$here/make-avi.py" 10 480 270 "$work/video.wav" "$games/$game/videos/$file" "$work"/frames/*.jpg
}

# --- Mill Valley: narration, a splash and a coin for the step animations, two videos per language.
narrate brennik_mill_valley
mv_sounds="$games/brennik_mill_valley/sounds"
sox -n -r 22050 -c 1 -C 1 "$mv_sounds/splash.ogg" synth 0.5 pinknoise fade q 0.01 0.5 0.45 lowpass 1800 gain -6
sox -n -r 22050 -c 1 "$work/c1.wav" synth 0.09 sine 1320 fade q 0 0.09 0.05 gain -8
sox -n -r 22050 -c 1 "$work/c2.wav" synth 0.22 sine 1760 fade q 0 0.22 0.2 gain -8
sox "$work/c1.wav" "$work/c2.wav" -C 1 "$mv_sounds/coin.ogg"
video brennik_mill_valley 001_de.mp4 de "Mühlental" "Ein Jahr am Fluss" "Ein Jahr im Mühlental. Im Frühling fließt viel Wasser, im Herbst versiegt der Fluss." '#3A7BD5'
video brennik_mill_valley 001_en.mp4 en "Mill Valley" "A year on the river" "A year in Mill Valley. In spring the water runs high, in autumn the river runs dry." '#3A7BD5'
video brennik_mill_valley 002_de.mp4 de "Die Flussmühle" "Erweiterung" "Die Flussmühle mahlt mitten im Strom, in jeder Runde." '#2C5FA8'
video brennik_mill_valley 002_en.mp4 en "The River Mill" "Expansion" "The river mill grinds in the middle of the stream, every round." '#2C5FA8'

# --- Clockwork Vault: narration, two atmosphere loops, the bell and the fanfare of the game clock.
narrate brennik_clockwork_vault
cv_sounds="$games/brennik_clockwork_vault/sounds"
sox -n -r 16000 -c 1 -C 0 "$cv_sounds/loop_1.ogg" synth 20 brownnoise synth 20 sine mix 55 tremolo 0.5 40 lowpass 600 gain -10 fade q 0.2 20 0.2
sox -n -r 16000 -c 1 "$work/tick.wav" synth 0.03 square 900 fade q 0 0.03 0.02 pad 0 0.47 gain -12
sox "$work/tick.wav" "$work/ticks.wav" repeat 39
sox -n -r 16000 -c 1 "$work/hum.wav" synth 20 sine 82 tremolo 0.25 60 gain -16
sox -m "$work/ticks.wav" "$work/hum.wav" -C 0 "$cv_sounds/loop_2.ogg"
sox -n -r 22050 -c 1 -C 1 "$cv_sounds/gong.ogg" synth 3 pluck 98 synth 3 sine mix 196 fade q 0 3 2.8 gain -4
notes=()
for n in "0.16 523" "0.16 659" "0.16 784" "0.6 1047"; do
  set -- $n
  sox -n -r 22050 -c 1 "$work/n$2.wav" synth "$1" triangle "$2" fade q 0.01 "$1" 0.08 gain -8
  notes+=("$work/n$2.wav")
done
sox "${notes[@]}" -C 1 "$cv_sounds/fanfare.ogg"
echo "media written below $games"
