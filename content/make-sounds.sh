#!/usr/bin/env bash
# Makes the sample game's sounds from nothing but synthesised tones (needs sox with its OGG support:
# apt-get install sox libsox-fmt-all). The files are ours; run again to remake them.
set -euo pipefail
cd "$(dirname "$0")/Bundles/audio"
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

# Two button clicks: a short pitched blip that dies away fast.
sox -n -r 22050 -c 1 -b 16 ui/click_a.wav synth 0.06 sine 1320 fade q 0.002 0.06 0.05 vol 0.5
sox -n -r 22050 -c 1 -b 16 ui/click_b.wav synth 0.06 sine 990 fade q 0.002 0.06 0.05 vol 0.5

# Sparks: a crackle of filtered noise that dies away in a quarter of a second.
sox -n -r 22050 -c 1 -b 16 effects/spark.wav synth 0.28 pinknoise tremolo 38 90 highpass 1400 fade q 0.002 0.28 0.25 vol 0.6

# The title theme: a gentle eight-second loop of plucked arpeggios over a soft bass.
notes=(C4 E4 G4 C5 A3 C4 E4 A4 F3 A3 C4 F4 G3 B3 D4 G4)
parts=()
for i in "${!notes[@]}"; do
  sox -n -r 22050 -c 1 "$tmp/n$i.wav" synth 0.5 pluck "${notes[$i]}" fade q 0.01 0.5 0.3 vol 0.35
  parts+=("$tmp/n$i.wav")
done
sox "${parts[@]}" "$tmp/melody.wav"
bass=()
for note in C2 A1 F1 G1; do
  sox -n -r 22050 -c 1 "$tmp/b$note.wav" synth 2 sine "$note" fade q 0.05 2 0.2 vol 0.2
  bass+=("$tmp/b$note.wav")
done
sox "${bass[@]}" "$tmp/bass.wav"
sox -m "$tmp/melody.wav" "$tmp/bass.wav" -C 0 music/main_theme.ogg trim 0 8
