#!/usr/bin/env bash
# Soak of the sample game in a window: builds game/ against local dev servers on BASE..BASE+2, starts the host
# under a virtual display, sends chat lines at RATE a second for SECONDS and samples the host's resident memory
# every SAMPLE seconds. Usage: bench/soak/run.sh [SECONDS=600] [RATE=50] [BASE=22000] [SAMPLE=10]
set -euo pipefail
cd "$(dirname "$0")/../.."
seconds=${1:-600} rate=${2:-50} base=${3:-22000} sample=${4:-10}
bin() { echo "src/$1/bin/Release/net10.0/$1.dll"; }
work=$(mktemp -d /tmp/vantoro-soak.XXXXXX)
cp -r game "$work/game"
sed -i "s/^GAME_SERVER_PORT=.*/GAME_SERVER_PORT=$((base + 1))/" "$work/game/ServerConfig.txt"
sed -i "s#127.0.0.1:[0-9]*/#127.0.0.1:$base/#" "$work/game/ServerConfig.txt" "$work/game/Setting.xml"
dotnet "$(bin Vantoro.Build)" --game "$work/game" --out "$work/res" --luajit32 .tools/luajit32 > "$work/build.log"

dotnet "$(bin Vantoro.DevServer)" --resource-port "$base" --root "$work/res/published" --game-port $((base + 1)) --payment-port $((base + 2)) > "$work/server.log" 2>&1 &
server=$!
host=""
cleanup() { [ -n "$host" ] && kill "$host" 2>/dev/null; kill "$server" 2>/dev/null; wait 2>/dev/null || true; }
# the host is found by its own data folder, a path no other process has
trap cleanup EXIT
for _ in $(seq 100); do (exec 3<>/dev/tcp/127.0.0.1/$((base + 1))) 2>/dev/null && break; sleep 0.1; done

xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$(bin Vantoro.Desktop)" --data "$work/data" --streaming "$work/res/streaming" \
  --settings "$work/res/host-settings.json" > "$work/host.log" 2>&1 &
wrapper=$!
for _ in $(seq 100); do
  host=$( (pgrep -f -- "--data $work/data" || true) | while read -r p; do [ "$(cat /proc/$p/comm 2>/dev/null)" = dotnet ] && echo "$p"; done | head -1 || true)
  [ -n "$host" ] && break; sleep 0.1
done
sleep 10 # boot: update from the resource server, log in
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
echo "host log: $work/host.log"
kill "$host"; wait $wrapper 2>/dev/null || true
