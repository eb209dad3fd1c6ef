#!/usr/bin/env bash
# Takes a screenshot of a scripted table: scripted-server.py answers on loopback with the scene's
# events, the program runs under Xvfb and writes the canvas after AFTER seconds.
#   shot.sh SCENE OUT AFTER        SCENE: a key of the batches in scripted-server.py (turn, flight, lasttrick, ...)
# CLICK="xdotool ..." CLICK_AT=S acts on the window; SNAP=PATH SNAP_DELAY=S captures the screen that
# long after the last batch is served (a card in mid-flight). The shots in this folder were taken with
#   shot.sh turn table-own-turn.png 4
#   SNAP=table-card-in-flight.png SNAP_DELAY=0.12 AT=3 shot.sh flight table-seat-3-at-bottom.png 5
#   CLICK="xdotool mousemove 1137 402 sleep 0.2 mousedown 1 sleep 0.1 mouseup 1 mousemove 1000 200" CLICK_AT=4 shot.sh lasttrick table-last-trick.png 5
#   shot.sh gameover table-game-over.png 3.5
#   shot.sh gameoverround table-game-over-last-round.png 3.5
#   shot.sh questionover table-question-over-result.png 3.5
#   shot.sh refusal table-refusal-beside-question.png 3.5
#   CLICK="xdotool key y" CLICK_AT=3.5 shot.sh refusal table-refusal-after-question.png 4.5
#   CLICK="xdotool key Right Return" CLICK_AT=3 shot.sh pending table-pending-card.png 4
#   CLICK="xdotool key y" CLICK_AT=2.5 shot.sh exchange table-exchange-marks.png 3.5
#   CLICK="xdotool key y" CLICK_AT=2.5 shot.sh trumprefused OUT 4.5   (the trump put out, refused: back in the hand)
#   shot.sh resultdeal OUT 2.5, then 4.5   (the round result up, then gone once the next hand is dealt)
#   CLICK="xdotool key y sleep 0.5 key 3" CLICK_AT=2.5 shot.sh exchange table-exchange-came-in.png 5.5
#   CLICK="xdotool mousemove 1200 30 sleep 0.3 mousedown 1 sleep 0.15 mouseup 1" CLICK_AT=4 shot.sh giveup table-give-up.png 6
#   shot.sh offline table-offline-banner.png 9
#   shot.sh lobby lobby-empty.png 3
#   CLICK="xdotool key Escape" CLICK_AT=3 shot.sh lobby lobby-quit.png 4
set -u
here=$(cd "$(dirname "$0")" && pwd)
scene=$1 out=$(realpath "$2") after=$3
port=$((20000 + RANDOM % 20000))
cfg=$(mktemp -d)
dll=$here/../../src/Fourhand.Desktop/bin/Debug/net10.0/Fourhand.Desktop.dll
xvfb-run -a -s "-screen 0 1280x720x24" bash -c "
  python3 '$here/scripted-server.py' $port $scene & srv=\$!
  sleep 0.5
  dotnet '$dll' --config-dir '$cfg' --name Оля --server http://127.0.0.1:$port --screenshot '$out' --screenshot-after $after >/dev/null 2>&1 &
  p=\$!
  if [ -n '${CLICK:-}' ]; then sleep ${CLICK_AT:-3}; ${CLICK:-true}; fi
  wait \$p; kill \$srv"
rm -rf "$cfg"
