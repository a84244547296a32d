#!/bin/bash
# A real-mouse pass over the play screen (run under a display, e.g. xvfb-run): a press on a skill button
# must select it and not also be used on the city behind it. Build first: dotnet build src/Desktop
repo=$(cd "$(dirname "$0")/../../.." && pwd)
mkdir -p /tmp/real-mouse
cd /tmp/real-mouse
rm -rf d4; L=/tmp/real-mouse/game3.log
"$repo/src/Desktop/bin/Debug/net10.0/wrecktown" --data-dir /tmp/real-mouse/d4 --ads reward --screenshot /tmp/real-mouse/real-end.png > $L 2>&1 &
G=$!
until grep -q "Enter ProcedureMenu" $L; do sleep 0.5; done; sleep 3
xdotool mousemove 640 555 click 1; echo "start clicked"
until grep -q "interstitial advertisement closed" $L; do sleep 0.5; done; sleep 1
xdotool mousemove 240 340 click 1; echo "city clicked"
until grep -q "Enter ProcedureMain" $L; do sleep 0.5; done; sleep 6
xdotool mousemove 394 575 click 1; echo "Chuxu button clicked"
sleep 2
xdotool mousemove 560 380 click 1; echo "city tapped"
sleep 3
xdotool key Escape; sleep 1; xdotool key Escape; sleep 1
kill -INT $G; sleep 3; kill $G 2>/dev/null
