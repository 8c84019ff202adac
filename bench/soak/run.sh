#!/usr/bin/env bash
# Soak of the sample game in a window: builds game/ against local dev servers on BASE..BASE+2, starts the host on a
# virtual display of its own, plays the first run through (confirms the download, logs in as a guest, opens the
# chat room), sends chat lines at RATE a second for SECONDS and samples the host's resident memory every SAMPLE
# seconds; at the end it shows where the resident memory is, by mapping.
# Usage: bench/soak/run.sh [SECONDS=600] [RATE=50] [BASE=22000] [SAMPLE=10]
# The host is the native executable scripts/run starts (build it with scripts/run first), or SOAK_HOST=COMMAND.
set -euo pipefail
cd "$(dirname "$0")/../.."
seconds=${1:-600} rate=${2:-50} base=${3:-22000} sample=${4:-10}
bin() { echo "src/$1/bin/Release/net10.0/$1.dll"; }
host_command=${SOAK_HOST:-src/Vantoro.Desktop/bin/Release/net10.0/linux-x64/publish/Vantoro.Desktop}
for port in $base $((base + 1)) $((base + 2)); do
  ! (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null || { echo "port $port is in use: pick another BASE" >&2; exit 1; }
done
work=$(mktemp -d /tmp/vantoro-soak.XXXXXX)
cp -r game "$work/game"
sed -i "s/^GAME_SERVER_PORT=.*/GAME_SERVER_PORT=$((base + 1))/" "$work/game/ServerConfig.txt"
sed -i "s#127.0.0.1:[0-9]*/#127.0.0.1:$base/#" "$work/game/ServerConfig.txt" "$work/game/Setting.xml"
dotnet "$(bin Vantoro.Build)" --game "$work/game" --out "$work/res" --luajit32 .tools/luajit32 > "$work/build.log"

server="" xvfb="" host=""
cleanup() { for p in $host $server $xvfb; do kill "$p" 2>/dev/null || true; done; wait 2>/dev/null || true; }
trap cleanup EXIT
dotnet "$(bin Vantoro.DevServer)" --resource-port "$base" --root "$work/res/published" --game-port $((base + 1)) --payment-port $((base + 2)) > "$work/server.log" 2>&1 &
server=$!
for _ in $(seq 100); do (exec 3<>/dev/tcp/127.0.0.1/$((base + 1))) 2>/dev/null && break; sleep 0.1; done

Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$work/display" >/dev/null 2>&1 &
xvfb=$!
for _ in $(seq 100); do [ -s "$work/display" ] && break; sleep 0.1; done
export DISPLAY=":$(head -n1 "$work/display")"
# shellcheck disable=SC2086
$host_command --data "$work/data" --streaming "$work/res/streaming" --settings "$work/res/host-settings.json" > "$work/host.log" 2>&1 &
host=$!
window=$(timeout 30 xdotool search --sync --name Vantoro | head -1)
# Window pixels of the 540 x 960 screens: the download prompt's "确定", the login's "游客登录", the lobby's "聊天".
tap() { sleep "$3"; xdotool mousemove --window "$window" "$1" "$2" click 1; }
tap 370 580 4
tap 270 650 6
tap 311 390 4
sleep 2
python3 bench/soak/chat_load.py $((base + 1)) "$rate" "$seconds" > "$work/load.log" 2>&1 &
load=$!
echo "seconds rss_mb threads"
for ((t = 0; t <= seconds; t += sample)); do
  kill -0 "$host" 2>/dev/null || { echo "the host stopped"; tail -20 "$work/host.log"; exit 1; }
  rss=$(awk '/VmRSS/ { printf "%.1f", $2 / 1024 }' /proc/$host/status)
  threads=$(awk '/Threads/ { print $2 }' /proc/$host/status)
  echo "$t $rss $threads"
  sleep "$sample"
done
wait $load; cat "$work/load.log"
python3 bench/soak/smaps.py "$host"
[ -z "${SOAK_EXTRA:-}" ] || $SOAK_EXTRA "$host"
echo "host log: $work/host.log"
