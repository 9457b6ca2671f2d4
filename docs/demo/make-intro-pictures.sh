#!/bin/sh
# Paints the introduction's pictures (Resources/intro/intro_brennik/{de,en}/1..5.png) with ImageMagick:
# friendly flat drawings in the app's palette (paper, teal, ember, mustard, moss) with a caption per language.
set -e
out="$(dirname "$0")/../../src/Brennik.App/Resources/intro/intro_brennik"
font="$(fc-match -f '%{file}' 'Noto Sans:bold')"
paper='#FBF4E6'; teal='#1F5E63'; ember='#E8743B'; mustard='#F2B84B'; moss='#6F9652'; berry='#B5485F'; walnut='#3B2F2A'; white='#FFFFFF'
pic() { # page, caption, drawing
  eval "convert -size 840x640 'xc:$paper' $3 -stroke none -font '$font' -pointsize 46 -fill '$walnut' -gravity south -annotate +0+30 \"\$2\" -strip \"\$1\""
}
for lang in de en; do
  mkdir -p "$out/$lang"
  if [ $lang = de ]; then c1='Willkommen am Spieltisch!'; c2='Spiel wählen, einmal laden'; c3='Regeln Schritt für Schritt'; c4='Würfel, Timer und Karten'; c5='Viel Spaß beim Spielen!'
  else c1='Welcome to the game table!'; c2='Pick a game, load it once'; c3='Rules step by step'; c4='Dice, timers and cards'; c5='Have fun playing!'; fi
  pic "$out/$lang/1.png" "$c1" "-fill '$teal' -draw 'circle 420,250 420,90' -fill '$ember' -draw 'roundrectangle 250,170 410,330 30,30' -fill '$mustard' -draw 'roundrectangle 430,170 590,330 30,30' -fill '$white' -draw 'circle 330,250 330,268' -fill '$white' -draw 'circle 470,210 470,226' -draw 'circle 550,290 550,306'"
  pic "$out/$lang/2.png" "$c2" "-fill '$white' -draw 'roundrectangle 220,60 620,480 36,36' -fill '$teal' -draw 'roundrectangle 260,100 580,180 20,20' -fill '$mustard' -draw 'roundrectangle 260,210 580,290 20,20' -fill '$moss' -draw 'roundrectangle 260,320 580,400 20,20' -fill '$ember' -draw 'circle 600,420 600,350' -fill '$white' -draw 'polygon 575,400 625,400 600,445' -draw 'rectangle 590,370 610,402'"
  pic "$out/$lang/3.png" "$c3" "-fill '$teal' -draw 'roundrectangle 170,80 420,460 24,24' -fill '$moss' -draw 'roundrectangle 420,80 670,460 24,24' -fill '$white' -draw 'roundrectangle 200,130 390,145 7,7' -draw 'roundrectangle 200,180 390,195 7,7' -draw 'roundrectangle 200,230 350,245 7,7' -draw 'roundrectangle 450,130 640,145 7,7' -draw 'roundrectangle 450,180 600,195 7,7' -fill '$ember' -draw 'circle 545,350 545,300' -fill '$white' -draw 'polygon 525,325 525,375 575,350'"
  pic "$out/$lang/4.png" "$c4" "-fill '$mustard' -draw 'roundrectangle 110,160 330,380 40,40' -fill '$white' -draw 'circle 165,215 165,237' -draw 'circle 275,325 275,347' -draw 'circle 220,270 220,292' -fill '$teal' -draw 'circle 420,270 420,140' -fill '$white' -draw 'circle 420,270 420,160' -stroke '$teal' -strokewidth 18 -draw 'line 420,270 420,185' -draw 'line 420,270 480,300' -stroke none -fill '$berry' -draw 'roundrectangle 560,130 720,390 24,24' -fill '$ember' -draw 'roundrectangle 600,170 760,430 24,24' -fill '$white' -draw 'circle 680,300 680,330'"
  pic "$out/$lang/5.png" "$c5" "-fill '$moss' -draw 'circle 230,300 230,250' -draw 'roundrectangle 185,330 275,470 30,30' -fill '$ember' -draw 'circle 420,250 420,195' -draw 'roundrectangle 370,285 470,470 32,32' -fill '$mustard' -draw 'circle 610,300 610,250' -draw 'roundrectangle 565,330 655,470 30,30' -fill '$teal' -draw 'polygon 420,60 438,110 490,110 448,140 464,190 420,160 376,190 392,140 350,110 402,110'"
done
