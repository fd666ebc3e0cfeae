#!/usr/bin/env bash
# Load runs of the leaderboard server on this machine (loopback only, each run bounded in time):
# submits and top-25 reads on the SQLite store, on Redis (appendfsync always, then everysec), and top-25
# reads from one and from two server processes on one Redis. Prints one line per run and the load average.
#   bash bench/leaderboard-load.sh [seconds per run, default 10] [clients per server, default 64]
set -euo pipefail
cd "$(dirname "$0")/.."
secs=${1:-10}
clients=${2:-64}   # clients per server
dotnet build src/Delve.Server -c Release -v q -nologo >/dev/null
dotnet build bench/Delve.LoadGen -c Release -v q -nologo >/dev/null
server=src/Delve.Server/bin/Release/net10.0/Delve.Server.dll
load=bench/Delve.LoadGen/bin/Release/net10.0/Delve.LoadGen.dll
work=$(mktemp -d /tmp/delve-load.XXXXXX)
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; wait 2>/dev/null || true; rm -rf "$work"; }
trap cleanup EXIT
limits=(--Limits:RegistrationsPerMinute=1000000 --Limits:SubmitsPerPlayerPerSecond=1000000
        --Limits:SubmitsPerAddressPerSecond=1000000 --Limits:ReadsPerSecond=1000000)

start_server() { # port, then store arguments
  local port=$1; shift
  dotnet "$server" --urls "http://127.0.0.1:$port" "$@" "${limits[@]}" >"$work/server-$port.log" 2>&1 &
  pids+=($!)
  for _ in $(seq 100); do curl -sf "http://127.0.0.1:$port/healthz" >/dev/null && return; sleep 0.1; done
  echo "server on $port did not start"; exit 1
}
stop_servers() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; wait 2>/dev/null || true; pids=(); }
start_redis() { # port, appendfsync
  mkdir -p "$work/redis-$1"
  redis-server --port "$1" --bind 127.0.0.1 --dir "$work/redis-$1" --save "" --appendonly yes --appendfsync "$2" >/dev/null &
  pids+=($!)
  for _ in $(seq 50); do redis-cli -p "$1" ping >/dev/null 2>&1 && return; sleep 0.1; done
}
run() { echo "  load $(cut -d' ' -f1-3 /proc/loadavg) | $*"; dotnet "$load" --seconds "$secs" "$@" | sed 's/^/    /'; }

echo "SQLite store (WAL, synchronous=FULL)"
start_server 5091 --data-dir "$work/sqlite"
run --url http://127.0.0.1:5091/ --mode submit --clients "$clients" --players 2000
run --url http://127.0.0.1:5091/ --mode top --clients "$clients"
stop_servers

for fsync in always everysec; do
  echo "Redis store (appendfsync $fsync)"
  start_redis 6391 "$fsync"
  start_server 5092 --store redis://127.0.0.1:6391
  run --url http://127.0.0.1:5092/ --mode submit --clients "$clients" --players 2000
  run --url http://127.0.0.1:5092/ --mode top --clients "$clients"
  stop_servers
done

echo "Top-25 reads from one and from two servers on one Redis"
start_redis 6392 everysec
start_server 5093 --store redis://127.0.0.1:6392
start_server 5094 --store redis://127.0.0.1:6392
run --url http://127.0.0.1:5093/ --mode submit --clients $((clients / 2)) --players 2000
run --url http://127.0.0.1:5093/ --mode top --clients "$clients"
run --url http://127.0.0.1:5093/ --url http://127.0.0.1:5094/ --mode top --clients $((clients * 2))
run --url http://127.0.0.1:5093/ --mode top --clients $((clients * 2))
run --url http://127.0.0.1:5093/ --url http://127.0.0.1:5094/ --mode top --clients $((clients * 2))
