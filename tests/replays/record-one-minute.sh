#!/usr/bin/env bash
# Records tests/replays/one-minute.rec (and the settings and log it ended with, which its replay must give): a minute of play (3600 frames at 1/60 s) in a real window, with the real
# mouse and keyboard driven by xdotool. Run under Xvfb from the repository root after a build:
#   xvfb-run -a -s "-screen 0 1280x720x24" tests/replays/record-one-minute.sh
# Each step waits for the game to show what it needs (its log), so a slow machine records the same session.
set -euo pipefail
game="${GAME:-src/Desktop/bin/Debug/net10.0/wrecktown.dll}"
out="$(mktemp -d)"
log="$out/data/log.txt"
mkdir -p "$out/data"
dotnet "$game" --fixed-dt 0.016666668 --frames 3600 --shadows off --msaa off --data-dir "$out/data" \
  --record "$out/one-minute.rec" > "$out/out.txt" 2>&1 &
pid=$!
id=$(xdotool search --sync --onlyvisible --pid $pid | head -1)
xdotool windowfocus --sync "$id"

# Waits until the log holds TEXT at least N times (default once).
waitlog() {
  local n="${2:-1}"
  until [ "$(grep -cF -- "$1" "$log" 2>/dev/null || true)" -ge "$n" ]; do
    kill -0 "$pid" 2>/dev/null || { echo "the minute ran out before: $1" >&2; exit 1; }
    sleep 0.1
  done
}
click() { xdotool mousemove --window "$id" "$1" "$2"; sleep 0.2; xdotool click 1; }
# Clicks until the log holds TEXT N times: a click that lands while a cover is still up does nothing.
clickuntil() {
  local tries=0
  until [ "$(grep -cF -- "$3" "$log" 2>/dev/null || true)" -ge "${4:-1}" ]; do
    kill -0 "$pid" 2>/dev/null || { echo "the minute ran out before: $3" >&2; exit 1; }
    if [ $((tries % 40)) -eq 0 ]; then click "$1" "$2"; fi
    tries=$((tries + 1))
    sleep 0.1
  done
}

waitlog "Enter ProcedureMenu"; sleep 2
clickuntil 640 566 "interstitial advertisement shown." 1        # start
waitlog "interstitial advertisement closed by itself." 1; sleep 1
clickuntil 240 350 "interstitial advertisement shown." 2        # downtown
waitlog "Enter ProcedureMain"
clickuntil 1224 56 "interstitial advertisement shown." 3        # settings, with an interstitial
waitlog "interstitial advertisement closed by itself." 3; sleep 1
click 788 338; sleep 1.5                                        # sound off
click 904 206; sleep 1.5                                        # close the settings
clickuntil 640 330 "Daodan ("                                    # a missile into the city
sleep 2
clickuntil 1224 360 "interstitial advertisement shown." 4       # the right-hand panel, with an interstitial
waitlog "interstitial advertisement closed by itself." 4; sleep 1
clickuntil 1120 319 "rewarded video 'NightBtn' started."        # night is locked: its video
waitlog "rewarded video 'NightBtn' started."; sleep 6
clickuntil 640 542 "rewarded video 'NightBtn' completed."       # claim it
sleep 1.5
click 1120 319; sleep 2                                         # night
click 1224 360; sleep 1.5                                       # close the panel
xdotool key F12                                                 # a photo
waitlog "Photo saved"; sleep 1
xdotool key Escape                                              # the settings, by key
waitlog "Esc: opened the settings."; sleep 1
xdotool key Escape                                              # its interstitial goes first
waitlog "Esc: closed the advertisement."; sleep 1
clickuntil 640 476 "Enter ProcedureMenu" 2                      # main menu
sleep 2
clickuntil 640 566 "interstitial advertisement shown." 6        # start
waitlog "interstitial advertisement closed by itself." 5; sleep 1
xdotool key Escape                                              # back to the menu
waitlog "Esc: back to the menu."
wait $pid
cp "$out/one-minute.rec" tests/replays/one-minute.rec
cp "$out/data/settings.json" tests/replays/one-minute.settings.json
cp "$out/data/log.txt" tests/replays/one-minute.log
grep -cF "Esc:" "$log"
echo "recorded: tests/replays/one-minute.rec ($(grep -c '^f ' tests/replays/one-minute.rec) input changes)"
