#!/usr/bin/env bash
# Loopback throughput of the back-end (Release): the time endpoint and a valid signed "/cfg".
# Needs wrk, openssl and curl. The request is signed once, so the timestamp window is widened for the run.
# Usage: bash src/backend/tools/wrk-bench.sh [port]
set -euo pipefail
cd "$(dirname "$0")/../../.."
PORT="${1:-5181}"
BASE="http://127.0.0.1:$PORT"

dotnet build src/backend/Tumblewise.Backend.csproj -c Release -v quiet -nologo >/dev/null
OUT=src/backend/bin/Release/net10.0

# Keys as the running service sees them (the shipped defaults unless overridden in the environment).
setting() { sed -n "s/^ *\"$1\": *\"\\(.*\\)\",\\{0,1\\}$/\\1/p" "$OUT/appsettings.json" | head -1; }
API_KEY="${Backend__ApiKey:-$(setting ApiKey)}"
SECRET="${Backend__ApiSecret:-$(setting ApiSecret)}"
DES_KEY="${Backend__DesKey:-$(setting DesKey)}"

if curl -s -o /dev/null "$BASE/health"; then echo "port $PORT is already in use" >&2; exit 1; fi
Backend__TimestampWindowSeconds=86400 dotnet "$OUT/Tumblewise.Backend.dll" --urls "$BASE" >/dev/null 2>&1 &
PID=$!
trap 'kill $PID 2>/dev/null; wait $PID 2>/dev/null || true' EXIT
until curl -sf "$BASE/health" >/dev/null; do
  kill -0 $PID 2>/dev/null || { echo "the back-end did not start" >&2; exit 1; }
  sleep 0.05
done

TS=$(( $(date +%s%N) / 1000000 ))
Q="cid=845&sid=657&gzip=0&cversion=12&local=US&utm_source=organic&entrance=1&cdays=3&isupgrade=2&aid=bench-device&user_from=0&prodkey=$API_KEY&campaign=&timestamp=$TS"
SIG=$(printf 'GET\n/cfg\n%s\n' "$Q" | openssl dgst -sha256 -hmac "$SECRET" -binary | base64 | tr '+/' '-_' | tr -d '=')

echo "answer check:"
curl -sf -H "X-Signature: $SIG" "$BASE/cfg?$Q" | base64 -d \
  | openssl enc -d -des-ecb -provider legacy -provider default -nosalt -K "$(printf '%s' "${DES_KEY:0:8}" | xxd -p)" | head -c 120
echo

echo "== time endpoint"
wrk -t4 -c8 -d10s "$BASE/adv_time/time/getCurrentTime"
echo "== signed /cfg"
wrk -t4 -c8 -d10s -H "X-Signature: $SIG" "$BASE/cfg?$Q"
