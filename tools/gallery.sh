#!/usr/bin/env bash
# The gallery: renders every screen of the game into one folder of PNGs, so a developer or a
# reviewer sees the whole game at a glance. Each picture is its own run of the desktop program
# with its own data folder, several at a time: the menu scenes with the settings, the keys and the
# purchase question, the controls guide over a newcomer's first level, each city level's mission
# statement and its first seconds in play (the autoplayer presses Play, with the guide seen before),
# the pause and its settings, a burning wreck, the last level's win flight, the level-end dialogues
# and each ad format as it is shown. Screens no run reaches by itself are opened by the developer preview
# scenes, which press the game's own buttons on the way.
#
# Usage: tools/gallery.sh [--out DIR] [--jobs N] [--size WxH] [--only GLOB] [--display :N] [--no-build]
#   --out DIR      where the pictures go (default artifacts/gallery); its earlier pictures are replaced
#   --jobs N       renders at a time (default: one per core)
#   --size WxH     window size (default 1280x720)
#   --only GLOB    render only the pictures whose name matches, e.g. 'level-03-*'
#   --display :N   draw every run on X display :N: a server already there is used as it is, else
#                  an Xvfb is started there for the gallery's run (default: each run under its own
#                  Xvfb on a free display)
#   --no-build     use the desktop program as last built
# Fails when a run fails, a picture is blank or nearly one colour, a level did not start on its
# Play button, a log holds an exception, a preview did not reach its screen in time, or a scene
# the gallery needs is not registered.
set -uo pipefail
here=$(cd "$(dirname "$0")/.." && pwd)
cd "$here"

out="$here/artifacts/gallery"
jobs=$(nproc 2>/dev/null || echo 2)
size=1280x720
only='*'
build=1
display=
while [ $# -gt 0 ]; do
  case "$1" in
    --out) out=$(realpath -m "${2:?--out needs a folder}"); shift 2 ;;
    --jobs) jobs=${2:?--jobs needs a number}; shift 2 ;;
    --size) size=${2:?--size needs WxH}; shift 2 ;;
    --only) only=${2:?--only needs a pattern}; shift 2 ;;
    --display) display=${2:?--display needs :N}; shift 2 ;;
    --no-build) build=0; shift ;;
    -h|--help) awk 'NR > 1 && /^#/ { sub(/^# ?/, ""); print; next } NR > 1 { exit }' "$0"; exit 0 ;;
    *) echo "gallery: unknown option '$1' (try --help)" >&2; exit 2 ;;
  esac
done
if ! [[ "$jobs" =~ ^[1-9][0-9]*$ ]]; then echo "gallery: --jobs needs a whole number above 0, not '$jobs'" >&2; exit 2; fi
if ! [[ "$size" =~ ^([0-9]+)x([0-9]+)$ ]]; then echo "gallery: --size needs WxH, e.g. 1280x720, not '$size'" >&2; exit 2; fi
width=${BASH_REMATCH[1]}
height=${BASH_REMATCH[2]}
if [ -n "$display" ]; then
  if ! [[ "$display" =~ ^:?([0-9]+)$ ]]; then echo "gallery: --display needs an X display number as :N, e.g. :271, not '$display'" >&2; exit 2; fi
  display=":${BASH_REMATCH[1]}"
  tools="Xvfb:xvfb xdpyinfo:x11-utils python3:python3"
else
  tools="xvfb-run:xvfb xauth:xauth python3:python3"
fi
for tool in $tools; do
  command -v "${tool%%:*}" >/dev/null 2>&1 || { echo "gallery: ${tool%%:*} is missing (apt-get install ${tool##*:})" >&2; exit 2; }
done

started=$(date +%s)
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dll="$here/src/Cellbreaker.Desktop/bin/Debug/net10.0/Cellbreaker.Desktop.dll"
if [ "$build" -eq 1 ]; then
  echo "gallery: building the desktop program"
  if ! dotnet build src/Cellbreaker.Desktop -v q -nologo >/tmp/gallery-build.$$.log 2>&1; then
    cat /tmp/gallery-build.$$.log
    rm -f /tmp/gallery-build.$$.log
    echo "gallery: the desktop program did not build" >&2
    exit 1
  fi
  rm -f /tmp/gallery-build.$$.log
fi
[ -f "$dll" ] || { echo "gallery: $dll not found (build it, or drop --no-build)" >&2; exit 1; }

# --display :N: the server there, or an Xvfb of our own there for as long as the gallery runs.
xvfb_pid=
if [ -n "$display" ]; then
  if xdpyinfo -display "$display" >/dev/null 2>&1; then
    screen=$(xdpyinfo -display "$display" 2>/dev/null | awk '/dimensions:/ { print $2; exit }')
    echo "gallery: drawing on the X server at $display (${screen:-size unknown})"
    if [[ "$screen" =~ ^([0-9]+)x([0-9]+)$ ]] && { [ "${BASH_REMATCH[1]}" -lt "$width" ] || [ "${BASH_REMATCH[2]}" -lt "$height" ]; }; then
      echo "gallery: note: the screen at $display is smaller than the ${width}x${height} window"
    fi
  else
    Xvfb "$display" -screen 0 "${width}x${height}x24" -nolisten tcp >"/tmp/gallery-xvfb.$$.log" 2>&1 &
    xvfb_pid=$!
    trap 'kill "$xvfb_pid" 2>/dev/null; rm -f "/tmp/gallery-xvfb.$$.log"' EXIT
    for _ in $(seq 50); do
      xdpyinfo -display "$display" >/dev/null 2>&1 && break
      kill -0 "$xvfb_pid" 2>/dev/null || break
      sleep 0.1
    done
    if ! xdpyinfo -display "$display" >/dev/null 2>&1; then
      echo "gallery: no X server at $display, and an Xvfb could not be started there: $(tail -1 "/tmp/gallery-xvfb.$$.log")" >&2
      exit 2
    fi
    echo "gallery: drawing on an Xvfb of its own at $display (${width}x${height})"
  fi
fi

# Scene names come from the program itself, so moved or renamed developer scenes are noticed.
if ! scenes=$(dotnet "$dll" --list-scenes 2>&1); then
  echo "$scenes"
  echo "gallery: the program could not list its scenes" >&2
  exit 1
fi
has_scene() { grep -qxF "$1" <<<"$scenes"; }


# Stored progress, from the traits of a picture (see below).
prefs_for() {
  local traits=",$1," values=()
  [[ "$traits" == *,returning,* ]] && values+=('"TermsShown":{"type":"int","value":1}' '"userConsent":{"type":"int","value":1}' '"LaunchCount":{"type":"int","value":2}')
  [[ "$traits" == *,guide-seen,* ]] && values+=('"MainMenuFTUComplet":{"type":"int","value":1}')
  [[ "$traits" == *,coins,* ]] && values+=('"CashPref":{"type":"int","value":2000}')
  [ "${#values[@]}" -gt 0 ] || return 0
  local IFS=,
  printf '{"version":1,"values":{%s}}\n' "${values[*]}"
}

# The gallery, in the order a player meets the screens. Each line:
#   name | frames | traits | program options
# Frames run at the fixed 1/60 s step; the picture is the last frame. Traits, comma-separated:
#   returning   stored progress of a player who has launched twice before and answered the consent
#               screen (else a first launch); the app-open ad waits for a third launch
#   guide-seen  stored progress of a player who has been through the controls guide once
#   coins       stored progress with 2000 coins
#   card        a title card, mostly one colour by design: it passes on its number of colours alone
#   after=A-B   a preview's picture is taken A to B frames after it reached its screen (a wreck
#               burns for 180 frames, the last level's flight lasts 420)
#   log=TEXT    the game's log must hold a line starting with TEXT (what the picture is there for
#               happened)
shots=(
  "consent-first-launch|120||--scene UserConsent"
  "consent-returning|120|returning|--scene UserConsent"
  "splash|120|card|--scene Splash"
  "main-menu|120||--scene MainMenu"
  # The main menu's settings and, from there, the keys of play (past the first day's bonus).
  "settings|150||--scene PreviewSettings"
  "key-bindings|170||--scene PreviewKeys"
  "gun-selection|120||--scene GunSelection"
  "gun-selection-buy-question|90|coins|--scene PreviewGunBuy"
  "mission-selection|120||--scene MissionSelection"
  "player-selection|120||--scene PlayerSelection"
  # Buy on the next fighter: the question with the coins there, the offer to earn them without.
  "player-selection-buy-question|90|coins|--scene PreviewBuy"
  "player-selection-not-enough-coins|90||--scene PreviewBuy"
  "loading|20||--scene loadingScene"
  # A first Play: the tutorial's fly-over, then its first hint.
  "tutorial-fly-over|90||--scene tutorial"
  "tutorial-first-hint|330||--scene tutorial"
  # The controls guide over a newcomer's first city level; the pictures in play come after it.
  "level-01-controls-guide|150||--scene cityLevels --level 1 --autoplay"
)
for n in 1 2 3 4 5 6 7 8 9 10; do
  nn=$(printf %02d "$n")
  shots+=("level-$nn-mission|120||--scene cityLevels --level $n")
  shots+=("level-$nn-play|360|guide-seen|--scene cityLevels --level $n --autoplay")
done
shots+=(
  # The pause over play, and its settings.
  "pause|180|guide-seen|--scene PreviewPause --level 3"
  "pause-settings|200|guide-seen|--scene PreviewPauseSettings --level 3"
  # A car wrecked in front of the camera: burning, then the charred shell after it blew up.
  "wreck-burning|270|guide-seen,after=30-170|--scene PreviewWreck --level 1"
  "wreck-charred|400|guide-seen,after=200-470|--scene PreviewWreck --level 1"
  # The last level's last target down: the camera flies out over the city before the level ends.
  "win-flight-start|160|guide-seen,after=20-120,log=Win cutscene|--scene PreviewWin --level 10"
  "win-flight-over-city|330|guide-seen,after=160-380,log=Win cutscene|--scene PreviewWin --level 10"
  # Level 1 won: the success dialogue. Level 3 won on a first play-through opens level 4: rate-us.
  "end-won|150||--scene PreviewLevelEnd --level 1"
  "end-rate-us|150||--scene PreviewLevelEnd --level 3"
  "end-won-last-level|150||--scene PreviewLevelEnd --level 10"
  # The first loss offers to skip the level; on the last level there is none: the game-over dialogue.
  "end-skip-offer|240||--scene PreviewGameOver --level 1"
  "end-game-over|150||--scene PreviewGameOver --level 10"
  # Ads over the main menu, asked for as soon as each is loaded (--ad).
  "ad-banner|200||--scene MainMenu --ad banner"
  "ad-rect-banner|200||--scene MainMenu --ad rect-banner"
  "ad-interstitial|200||--scene MainMenu --ad interstitial"
  "ad-rewarded-video|200||--scene MainMenu --ad rewarded"
  "ad-rewarded-interstitial-offer|150||--scene MainMenu --ad rewarded-interstitial"
  "ad-rewarded-interstitial|400||--scene MainMenu --ad rewarded-interstitial"
  # The app-open ad where the game shows it: 12 s into a returning player's launch.
  "ad-app-open|780|returning,log=Open Ad Showed|--scene UserConsent"
)
# Any other registered scene (developer scenes) is shown too, so nothing the program can open is missed.
used=" $(printf '%s\n' "${shots[@]}" | grep -o -- '--scene [^ ]*' | cut -d' ' -f2 | sort -u | tr '\n' ' ') "
while read -r scene; do
  [ -n "$scene" ] && [[ "$used" != *" $scene "* ]] || continue
  if [[ "$scene" =~ ^[A-Za-z0-9_.-]+$ ]]; then shots+=("dev-$scene|120||--scene $scene")
  else echo "gallery: skipping the scene '$scene': its name does not fit a file name"; fi
done <<<"$scenes"

# shot INDEX LINE: one run of the program, its picture checked. Prints one line; fails on any fault.
shot() {
  local index=$1 line=$2
  local name frames traits args
  IFS='|' read -r name frames traits args <<<"$line"
  local file
  file=$(printf '%02d-%s' "$index" "$name")
  local png="$out/$file.png" log="$out/logs/$file.out" data="$out/data/$file"
  local scene
  scene=$(grep -o -- '--scene [^ ]*' <<<"$args" | cut -d' ' -f2)
  if [ -n "$scene" ] && ! has_scene "$scene"; then
    echo "FAIL  $file: the program has no scene '$scene' (see --list-scenes)"
    return 1
  fi
  mkdir -p "$data"
  local prefs
  prefs=$(prefs_for "$traits")
  [ -n "$prefs" ] && printf '%s\n' "$prefs" >"$data/prefs.json"
  local attempt rc
  for attempt in 1 2 3; do
    if [ -n "$display" ]; then
      # shellcheck disable=SC2086  # the options are words by design
      DISPLAY=$display timeout --kill-after=10 180 \
        dotnet "$dll" --data-dir "$data" --width "$width" --height "$height" \
        --frames "$frames" --screenshot "$png" $args >"$log" 2>&1
      rc=$?
      break
    fi
    # shellcheck disable=SC2086  # the options are words by design
    timeout --kill-after=10 180 xvfb-run -a -s "-screen 0 ${width}x${height}x24" \
      dotnet "$dll" --data-dir "$data" --width "$width" --height "$height" \
      --frames "$frames" --screenshot "$png" $args >"$log" 2>&1
    rc=$?
    # Two servers started at once may pick the same display; the loser just tries again.
    if [ "$rc" -ne 0 ] && [ ! -s "$png" ] && grep -qiE 'xvfb failed|server already active|cannot establish any listening sockets' "$log"; then
      sleep "$attempt"
      continue
    fi
    break
  done
  if [ "$rc" -ne 0 ] || [ ! -s "$png" ]; then
    echo "FAIL  $file: the program exited with $rc (see $log)"
    return 1
  fi
  if grep -qi 'exception' "$log" "$data"/cellbreaker.log* 2>/dev/null; then
    echo "FAIL  $file: the log holds an exception: $(grep -hi 'exception' "$log" "$data"/cellbreaker.log* | head -1)"
    return 1
  fi
  # A developer preview says each step it took, and when it reached its screen.
  local failed ready
  failed=$(grep -h '^Preview: could not ' "$log" | head -1)
  if [ -n "$failed" ]; then
    echo "FAIL  $file: ${failed#Preview: }"
    return 1
  fi
  ready=$(grep -h '^Preview: ready (frame [0-9]*)' "$log" | head -1 | grep -o '[0-9][0-9]*')
  if grep -q '^Preview: ' "$log" && [ -z "$ready" ]; then
    echo "FAIL  $file: the preview had not reached its screen by frame $frames (see $log)"
    return 1
  fi
  local expect
  expect=$(grep -o 'log=[^,]*' <<<"$traits" | head -1)
  expect=${expect#log=}
  if [ -n "$expect" ] && ! awk -v t="$expect" 'index($0, t) == 1 { found = 1 } END { exit !found }' "$data/cellbreaker.log" 2>/dev/null; then
    echo "FAIL  $file: the game's log has no line '$expect': the picture does not show what it is there for"
    return 1
  fi
  local after
  after=$(grep -o 'after=[0-9]*-[0-9]*' <<<"$traits")
  if [ -n "$after" ]; then
    local lo=${after#after=} hi
    hi=${lo#*-}
    lo=${lo%-*}
    if [ -z "$ready" ]; then
      echo "FAIL  $file: 'after' needs a developer preview, and none ran"
      return 1
    fi
    if [ $((frames - ready)) -lt "$lo" ] || [ $((frames - ready)) -gt "$hi" ]; then
      echo "FAIL  $file: taken $((frames - ready)) frames after the preview reached its screen (frame $ready), not $lo-$hi: set its frames again"
      return 1
    fi
  fi
  local check
  if [[ ",$traits," == *,card,* ]]; then
    check=$(python3 - "$here/tools" "$png" <<'PY'
import sys
sys.path.insert(0, sys.argv[1])
import pngcheck
try:
    w, h, bpp, rows, palette = pngcheck.read_png(sys.argv[2])
except (OSError, pngcheck.BadPng) as e:
    print(f"{sys.argv[2]}: cannot be read: {e}")
    sys.exit(1)
n = len(pngcheck.colour_counts(bpp, rows, palette))
print(f"{sys.argv[2]}: {w}x{h}, {n} colours" + ("" if n >= pngcheck.MIN_COLOURS else " - blank"))
sys.exit(0 if n >= pngcheck.MIN_COLOURS else 1)
PY
    ) || { echo "FAIL  $file: $check"; return 1; }
  elif ! check=$(python3 "$here/tools/pngcheck.py" "$png"); then
    echo "FAIL  $file: ${check#FAIL  }"
    return 1
  fi
  echo "ok    $file.png (${frames} frames${args:+: $args})"
  # Worth knowing when a picture shows less than a player would see.
  grep -h 'Video: cannot play' "$log" | head -1 | sed "s/^/note  $file: /"
  return 0
}

selected=()
for i in "${!shots[@]}"; do
  # shellcheck disable=SC2053  # --only is a glob
  [[ "${shots[$i]%%|*}" == $only ]] && selected+=("$i")
done
if [ "${#selected[@]}" -eq 0 ]; then echo "gallery: no picture matches '$only'" >&2; exit 2; fi

# Only what an earlier gallery left there is removed: --out may name any folder. With --only, only
# the pictures rendered again are: the rest of the gallery stays beside them.
mkdir -p "$out"
if [ "$only" = '*' ]; then
  rm -rf "$out"/[0-9][0-9]-*.png "$out/index.html" "$out/logs" "$out/data"
else
  for i in "${selected[@]}"; do
    name=${shots[$i]%%|*}
    rm -rf "$out"/[0-9][0-9]-"$name".png "$out"/logs/[0-9][0-9]-"$name".out "$out"/data/[0-9][0-9]-"$name"
  done
fi
mkdir -p "$out/logs" "$out/data"
echo "gallery: ${#selected[@]} pictures, $jobs at a time, ${width}x${height}, into $out/"

status=0
running=0
for i in "${selected[@]}"; do
  if [ "$running" -ge "$jobs" ]; then
    wait -n || status=1
    running=$((running - 1))
  fi
  shot $((i + 1)) "${shots[$i]}" &
  running=$((running + 1))
  # Spread the server starts a little: fewer display-number races.
  sleep 0.2
done
while [ "$running" -gt 0 ]; do
  wait -n || status=1
  running=$((running - 1))
done

# A level's picture in play must differ from its mission statement: Play was pressed.
for n in 01 02 03 04 05 06 07 08 09 10; do
  mission=$(ls "$out"/*-level-"$n"-mission.png 2>/dev/null | head -1)
  play=$(ls "$out"/*-level-"$n"-play.png 2>/dev/null | head -1)
  [ -n "$mission" ] && [ -n "$play" ] || continue
  python3 "$here/tools/pngcheck.py" --differ "$mission" "$play" >/dev/null || {
    echo "FAIL  $(basename "$play"): barely differs from $(basename "$mission"): the level did not start"
    status=1
  }
done

# A page that shows every picture in order, for a quick look in a browser.
{
  echo '<!doctype html><meta charset="utf-8"><title>Cellbreaker gallery</title>'
  echo '<style>body{background:#111;color:#ddd;font:14px sans-serif}figure{display:inline-block;margin:8px}img{width:426px;border:1px solid #444}</style>'
  for png in "$out"/*.png; do
    [ -e "$png" ] || continue
    b=$(basename "$png")
    echo "<figure><a href=\"$b\"><img src=\"$b\" alt=\"$b\"></a><figcaption>${b%.png}</figcaption></figure>"
  done
} >"$out/index.html"

count=$(find "$out" -maxdepth 1 -name '*.png' | wc -l)
seconds=$(( $(date +%s) - started ))
if [ "$status" -eq 0 ]; then
  echo "gallery: $count pictures in ${seconds} s, all passed: $out/ (index.html shows them all)"
else
  echo "gallery: $count pictures in ${seconds} s, SOME FAILED (logs in $out/logs/): $out/" >&2
fi
exit "$status"
