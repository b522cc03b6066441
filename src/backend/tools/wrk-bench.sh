#!/usr/bin/env bash
# Loopback throughput of the back-end (Release): the time endpoint and a valid signed "/cfg", each
# against a bare ASP.NET Core endpoint (bare-endpoint.cs) measured in the same run, rounds interleaved;
# beside them signed gzip batches of new events to "POST /events" (events-batches.cs writes them,
# events.lua sends them), with the events the store took per second.
# The bare endpoint gets the very request "/cfg" gets (query and signature header) and answers as many
# bytes, so the ratio is the service's own work.
# Needs wrk, openssl and curl. The request is signed once, so the timestamp window is widened for the run.
# Usage: bash src/backend/tools/wrk-bench.sh [port] ; environment: CONNECTIONS (64), THREADS (4),
# SECONDS_PER_RUN (10), ROUNDS (3), EVENTS_PER_BATCH (100), BATCHES_PER_THREAD (6000); the store is
# SQLite in a fresh folder, or PostgreSQL when Backend__Postgres is set (then no stored-events count).
set -euo pipefail
cd "$(dirname "$0")/../../.."
PORT="${1:-5181}"
BARE_PORT=$((PORT + 1))
BASE="http://127.0.0.1:$PORT"
BARE="http://127.0.0.1:$BARE_PORT"
CONNECTIONS="${CONNECTIONS:-64}"
THREADS="${THREADS:-4}"
SECONDS_PER_RUN="${SECONDS_PER_RUN:-10}"
ROUNDS="${ROUNDS:-3}"
EVENTS_PER_BATCH="${EVENTS_PER_BATCH:-100}"
BATCHES_PER_THREAD="${BATCHES_PER_THREAD:-6000}"
DATA=$(mktemp -d /tmp/tw-bench-data.XXXXXX)

dotnet build src/backend/Tumblewise.Backend.csproj -c Release -v quiet -nologo >/dev/null
OUT=src/backend/bin/Release/net10.0
dotnet build src/backend/tools/bare-endpoint.cs -c Release -v quiet -nologo -o "$OUT/bare" >/dev/null
dotnet build src/backend/tools/events-batches.cs -c Release -v quiet -nologo -o "$OUT/batches" >/dev/null

# Keys as the running service sees them (the shipped defaults unless overridden in the environment).
setting() { sed -n "s/^ *\"$1\": *\"\\(.*\\)\",\\{0,1\\}$/\\1/p" "$OUT/appsettings.json" | head -1; }
API_KEY="${Backend__ApiKey:-$(setting ApiKey)}"
SECRET="${Backend__ApiSecret:-$(setting ApiSecret)}"
DES_KEY="${Backend__DesKey:-$(setting DesKey)}"

for url in "$BASE" "$BARE"; do
  if curl -s -o /dev/null "$url/health"; then echo "${url##*:} is already in use" >&2; exit 1; fi
done
Backend__TimestampWindowSeconds=86400 Backend__DataDir="$DATA" dotnet "$OUT/Tumblewise.Backend.dll" --urls "$BASE" >/dev/null 2>&1 &
PID=$!
trap 'kill $PID ${BARE_PID:-} 2>/dev/null; wait $PID ${BARE_PID:-} 2>/dev/null || true; rm -rf "$DATA"' EXIT
wait_up() {
  until curl -sf "$1/health" >/dev/null; do
    kill -0 "$2" 2>/dev/null || { echo "$1 did not start" >&2; exit 1; }
    sleep 0.05
  done
}
wait_up "$BASE" $PID

TS=$(( $(date +%s%N) / 1000000 ))
Q="cid=845&sid=657&gzip=0&cversion=12&local=US&utm_source=organic&entrance=1&cdays=3&isupgrade=2&aid=bench-device&user_from=0&prodkey=$API_KEY&campaign=&timestamp=$TS"
SIG=$(printf 'GET\n/cfg\n%s\n' "$Q" | openssl dgst -sha256 -hmac "$SECRET" -binary | base64 | tr '+/' '-_' | tr -d '=')

ANSWER=$(curl -sf -H "X-Signature: $SIG" "$BASE/cfg?$Q")
echo "answer check (${#ANSWER} bytes):"
printf '%s' "$ANSWER" | base64 -d \
  | openssl enc -d -des-ecb -provider legacy -provider default -nosalt -K "$(printf '%s' "${DES_KEY:0:8}" | xxd -p)" | head -c 120
echo
BAD=$(curl -s -o /dev/null -w '%{http_code}' -H "X-Signature: x$SIG" "$BASE/cfg?$Q")
echo "bad signature answers $BAD"

# Every round gets batches of its own, so each request stores new events.
EVENTS_QUERY="prodkey=$API_KEY&timestamp=$TS"
for round in $(seq 1 "$ROUNDS"); do
  dotnet "$OUT/batches/events-batches.dll" "$DATA/round$round-" "$THREADS" "$BATCHES_PER_THREAD" "$EVENTS_PER_BATCH" "$API_KEY" "$SECRET" "$TS" "$round"
done
stored() {
  if [ -n "${Backend__Postgres:-}" ]; then echo 0; return; fi
  python3 -c 'import sqlite3, sys; print(sqlite3.connect(sys.argv[1]).execute("select count(*) from events").fetchone()[0])' "$DATA/backend.db"
}

# The bare endpoint answers as many bytes as "/cfg" does.
BARE_BYTES=${#ANSWER} dotnet "$OUT/bare/bare-endpoint.dll" --urls "$BARE" >/dev/null 2>&1 &
BARE_PID=$!
wait_up "$BARE" $BARE_PID

cpu_ticks() { awk '{print $14 + $15}' "/proc/$1/stat"; }
TICK=$(getconf CLK_TCK)

# pid url [header] [script] -> "requests/s cpu-µs-per-request" (the server's own processor time, steadier
# than the rate on a shared machine); fails on socket errors or non-2xx answers.
rate() {
  local out before after
  before=$(cpu_ticks "$1")
  out=$(wrk -t"$THREADS" -c"$CONNECTIONS" -d"${SECONDS_PER_RUN}s" ${3:+-H "$3"} ${4:+-s "$4"} "$2")
  after=$(cpu_ticks "$1")
  if grep -qE 'Socket errors|Non-2xx' <<<"$out"; then echo "$out" >&2; echo "errors while measuring $2" >&2; exit 1; fi
  awk -v cpu=$((after - before)) -v tick="$TICK" '/requests in/ {n = $1} /^Requests\/sec/ {r = $2}
    END {printf "%.0f %.1f\n", r, cpu / tick * 1e6 / n}' <<<"$out"
}

echo "wrk -t$THREADS -c$CONNECTIONS -d${SECONDS_PER_RUN}s: requests/s (server processor µs per request)"
printf '%-6s %18s %18s %18s %10s %10s %18s %14s\n' round bare time cfg time/bare cfg/bare "events (batches)" "events/s stored"
TIME_RATIOS=()
CFG_RATIOS=()
for round in $(seq 1 "$ROUNDS"); do
  read -r bare bare_cpu < <(rate $BARE_PID "$BARE/cfg?$Q" "X-Signature: $SIG")
  read -r time time_cpu < <(rate $PID "$BASE/adv_time/time/getCurrentTime")
  read -r cfg cfg_cpu < <(rate $PID "$BASE/cfg?$Q" "X-Signature: $SIG")
  before_rows=$(stored)
  read -r events events_cpu < <(EVENTS_FILES="$DATA/round$round-" EVENTS_QUERY="$EVENTS_QUERY" rate $PID "$BASE" "" src/backend/tools/events.lua)
  after_rows=$(stored)
  printf '%-6s %10s (%5s) %10s (%5s) %10s (%5s) %10.2f %10.2f %10s (%5s) %14s\n' "$round" "$bare" "$bare_cpu" "$time" "$time_cpu" \
    "$cfg" "$cfg_cpu" "$(bc -l <<<"$time/$bare")" "$(bc -l <<<"$cfg/$bare")" "$events" "$events_cpu" \
    "$(( (after_rows - before_rows) / SECONDS_PER_RUN ))"
  TIME_RATIOS+=("$(bc -l <<<"$time/$bare")")
  CFG_RATIOS+=("$(bc -l <<<"$cfg/$bare")")
done
median() { printf '%s\n' "$@" | sort -g | awk '{v[NR] = $1} END {printf "%.2f", NR % 2 ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2}'; }
echo "median time/bare $(median "${TIME_RATIOS[@]}"), median cfg/bare $(median "${CFG_RATIOS[@]}")"
