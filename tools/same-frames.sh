#!/usr/bin/env bash
# Screenshots of every scene from two builds of the game, compared channel by channel: a change to how
# frames are drawn must not change what a child sees. Each shot is a windowed run with a fixed seed
# (the bot playing the activities and the whole game from the title), taken at the same game time
# from both builds; a shot fails when any channel of any pixel differs by more than 1/255.
#
#   tools/same-frames.sh OLD_FOLDER NEW_FOLDER [OUT_FOLDER]
#
# OLD_FOLDER and NEW_FOLDER are release folders (`dotnet publish src/Desktop -o DIR`) or build
# outputs holding the CuddleClinic program. Needs a display (DISPLAY) and ImageMagick. Exits 1 when
# any shot differs, and leaves the pairs and a difference image of each failure in OUT_FOLDER.
set -euo pipefail
old=${1:?old build folder}
new=${2:?new build folder}
out=${3:-$(mktemp -d)}
mkdir -p "$out"
: "${DISPLAY:?set DISPLAY to a running X server}"
size=${SAME_FRAMES_SIZE:-1280x720}

# scene | extra arguments | game times of the shots
shots=(
  "MainScene||0.5 3"
  "Selection1||1 3"
  "Selection2||1 3"
  "doorScene||0.5 2 5"
  "level1|--autoplay|1 4 9 16 30"
  "level2|--autoplay|1 4 9 16 30"
  "level3|--autoplay|1 4 9 16 30"
  "level4|--autoplay|1 4 9 16 30"
  "GrownUpsCorner||1"
  "ConsentForm||1"
  "MainScene|--autoplay|6 14 24 34 44 56 70"
)

run() { # build scene args at file
  local build=$1 scene=$2 args=$3 at=$4 file=$5 tag
  tag=$(basename "$file" .png)
  local home="$out/home-$tag-$(basename "$build")"
  mkdir -p "$home"
  # shellcheck disable=SC2086
  XDG_CACHE_HOME="$out/cache-$(basename "$build")" XDG_DATA_HOME="$home" ALSOFT_DRIVERS=none-here \
    "$build/CuddleClinic" --scene "$scene" $args --seed 7 --size "$size" --data-dir "$home/data" \
    --screenshot "$file" --at "$at" --seconds "$(awk "BEGIN{print $at + 0.3}")" >/dev/null 2>"$home/err.txt" || true
}

# Warm each build's raster cache once so that both draw from the same cached art.
run "$old" MainScene "" 0.2 "$out/warm-old.png"
run "$new" MainScene "" 0.2 "$out/warm-new.png"

jobs=()
for entry in "${shots[@]}"; do
  IFS='|' read -r scene args times <<<"$entry"
  for at in $times; do
    tag="${scene}${args:+-auto}-$at"
    jobs+=("$scene|$args|$at|$tag")
  done
done

pids=()
for j in "${jobs[@]}"; do
  IFS='|' read -r scene args at tag <<<"$j"
  ( run "$old" "$scene" "$args" "$at" "$out/$tag.old.png"; run "$new" "$scene" "$args" "$at" "$out/$tag.new.png" ) &
  pids+=($!)
  # a few at a time: each run is a window drawing in real time
  if (( ${#pids[@]} >= ${SAME_FRAMES_JOBS:-4} )); then wait "${pids[0]}"; pids=("${pids[@]:1}"); fi
done
wait

failed=0
for j in "${jobs[@]}"; do
  IFS='|' read -r scene args at tag <<<"$j"
  a="$out/$tag.old.png"; b="$out/$tag.new.png"
  if [[ ! -s $a || ! -s $b ]]; then echo "MISSING $tag"; failed=1; continue; fi
  # the largest difference of any channel of any pixel, in 1/255 steps
  worst=$(convert "$a" "$b" -compose difference -composite -separate -evaluate-sequence max -format '%[fx:round(maxima*255)]' info:)
  if (( worst > 1 )); then
    echo "DIFFERS $tag (by up to $worst/255)"
    compare "$a" "$b" "$out/$tag.diff.png" 2>/dev/null || true
    failed=1
  else
    echo "same    $tag (by up to $worst/255)"
  fi
done
echo "shots in $out"
exit $failed
