#!/usr/bin/env bash
# The leaderboard at scale, on this machine (loopback only, every run bounded in time):
#  1. boards of 200,000 and 1,000,000 players seeded through the store (not the HTTP limits), on SQLite and
#     on Redis (appendfsync always);
#  2. per store and size: submits paced to 2,000/s at 16 and at 64 connections, submits as fast as 16 and 64
#     connections go, a long run of submits paced to 2,000/s beside top-25 reads paced to 10,000/s (sampling
#     the WAL), and both as fast as they go;
#  3. top-25 reads from one and from two servers on one Redis, each server pinned to cores of its own.
# Each line gives requests per second, p50, p99 and the load average when it started.
#   bash bench/leaderboard-scale.sh [seconds per run, default 20] [seconds of the long run, default 60]
# SIZES="200000 1000000" picks the board sizes, STORES="sqlite redis pinned" the parts; CACHE=DIR keeps the
# seeded SQLite files between runs.
set -euo pipefail
cd "$(dirname "$0")/.."
secs=${1:-20}
long=${2:-60}
sizes=${SIZES:-200000 1000000}
stores=${STORES:-sqlite redis pinned}
dotnet build src/Delve.Server -c Release -v q -nologo >/dev/null
dotnet build bench/Delve.LoadGen -c Release -v q -nologo >/dev/null
server=$PWD/src/Delve.Server/bin/Release/net10.0/Delve.Server.dll
load=$PWD/bench/Delve.LoadGen/bin/Release/net10.0/Delve.LoadGen.dll
work=$(mktemp -d /tmp/delve-scale.XXXXXX)
cache=${CACHE:-$work/cache}
mkdir -p "$cache"
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; wait 2>/dev/null || true; rm -rf "$work"; }
trap cleanup EXIT
limits=(--Limits:RegistrationsPerMinute=1000000 --Limits:SubmitsPerPlayerPerSecond=1000000
        --Limits:SubmitsPerAddressPerSecond=1000000 --Limits:ReadsPerSecond=1000000)
ncpu=$(nproc)

start_server() { # cores ("" for any), port, then store arguments
  local cores=$1 port=$2; shift 2
  local pin=()
  [ -n "$cores" ] && pin=(taskset -c "$cores")
  "${pin[@]}" dotnet "$server" --urls "http://127.0.0.1:$port" "$@" "${limits[@]}" >"$work/server-$port.log" 2>&1 &
  pids+=($!)
  for _ in $(seq 600); do curl -sf "http://127.0.0.1:$port/healthz" >/dev/null && return; sleep 0.1; done
  echo "server on $port did not start"; cat "$work/server-$port.log"; exit 1
}
stop_all() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; wait 2>/dev/null || true; pids=(); }
start_redis() { # cores, port
  rm -rf "$work/redis-$2"
  mkdir -p "$work/redis-$2"
  taskset -c "$1" redis-server --port "$2" --bind 127.0.0.1 --dir "$work/redis-$2" --save "" \
    --appendonly yes --appendfsync always >/dev/null &
  pids+=($!)
  for _ in $(seq 50); do [ "$(redis-cli -p "$2" ping 2>/dev/null)" = PONG ] && return; sleep 0.1; done
}
run() { # cores for the load generator ("" for any), then its arguments
  local cores=$1; shift
  local pin=()
  [ -n "$cores" ] && pin=(taskset -c "$cores")
  echo "  load $(cut -d' ' -f1-3 /proc/loadavg) | $*"
  "${pin[@]}" dotnet "$load" "$@" | sed 's/^/    /'
}
rss() { echo "    server memory: $(( $(ps -o rss= -p "$1") / 1024 )) MiB"; }

submit_runs() { # url, players, WAL file or ""
  local url=$1 n=$2 walf=$3
  local walarg=()
  [ -n "$walf" ] && walarg=(--wal "$walf")
  # Unrecorded: the first seconds after a start read the file into the page cache and compile the code.
  dotnet "$load" --url "$url" --mode submit --seeded "$n" --clients 64 --rate 2000 --readers 16 --read-rate 2000 --seconds 10 >/dev/null
  # Rising scores: every submit is a new best in all three spans, so every one writes (the worst case).
  for c in 16 64; do run "" --url "$url" --mode submit --scores rising --seeded "$n" --clients "$c" --rate 2000 --seconds "$secs" "${walarg[@]}"; done
  for c in 16 64; do run "" --url "$url" --mode submit --scores rising --seeded "$n" --clients "$c" --seconds "$secs" "${walarg[@]}"; done
  run "" --url "$url" --mode submit --scores rising --seeded "$n" --clients 64 --rate 2000 --readers 64 --read-rate 10000 --seconds "$long" "${walarg[@]}"
  run "" --url "$url" --mode submit --scores rising --seeded "$n" --clients 16 --rate 2000 --readers 64 --read-rate 10000 --seconds "$secs" "${walarg[@]}"
  run "" --url "$url" --mode submit --scores rising --seeded "$n" --clients 64 --readers 16 --seconds "$secs" "${walarg[@]}"
  # Random scores, as a game's are: most submits raise no best.
  run "" --url "$url" --mode submit --seeded "$n" --clients 64 --seconds "$secs" "${walarg[@]}"
}

for n in $sizes; do
  if [[ " $stores " == *" sqlite "* ]]; then
  echo "SQLite store, $n players (WAL, synchronous=FULL)"
  if [ ! -f "$cache/sqlite-$n/leaderboard.db" ]; then
    rm -rf "$cache/sqlite-$n"
    run "" --mode seed --store "$cache/sqlite-$n" --players "$n"
  fi
  start_server "" 5191 --data-dir "$cache/sqlite-$n"
  grep -h "loaded" "$work/server-5191.log" | sed 's/^/    /' || true
  submit_runs http://127.0.0.1:5191/ "$n" "$cache/sqlite-$n/leaderboard.db-wal"
  rss "${pids[0]}"
  stop_all
  fi

  if [[ " $stores " == *" redis "* ]]; then
  echo "Redis store, $n players (appendfsync always)"
  start_redis "0-$((ncpu - 1))" 6391
  run "" --mode seed --store redis://127.0.0.1:6391 --players "$n"
  start_server "" 5192 --store redis://127.0.0.1:6391
  submit_runs http://127.0.0.1:5192/ "$n" ""
  echo "    redis memory: $(redis-cli -p 6391 info memory | grep used_memory_human | tr -d '\r')"
  stop_all
  fi
done

# Pinned: Redis on two cores, each server on three of its own, the load generator on the rest.
if [ "$ncpu" -ge 12 ] && [[ " $stores " == *" pinned "* ]]; then
  n=$(echo "$sizes" | awk '{print $1}')
  echo "Top-25 reads from one and from two servers on one Redis ($n players), pinned: redis 0-1, servers 2-4 and 5-7, load 8-$((ncpu - 1))"
  start_redis 0-1 6392
  run "" --mode seed --store redis://127.0.0.1:6392 --players "$n"
  start_server 2-4 5193 --store redis://127.0.0.1:6392
  start_server 5-7 5194 --store redis://127.0.0.1:6392
  for _ in 1 2 3; do
    run "8-$((ncpu - 1))" --url http://127.0.0.1:5193/ --mode top --clients 64 --seconds "$secs"
    run "8-$((ncpu - 1))" --url http://127.0.0.1:5193/ --url http://127.0.0.1:5194/ --mode top --clients 64 --seconds "$secs"
  done
  echo "  the same without the page cache (--Board:PageCacheMilliseconds=0)"
  stop_all
  start_redis 0-1 6393
  run "" --mode seed --store redis://127.0.0.1:6393 --players 20000
  start_server 2-4 5195 --store redis://127.0.0.1:6393 --Board:PageCacheMilliseconds=0
  start_server 5-7 5196 --store redis://127.0.0.1:6393 --Board:PageCacheMilliseconds=0
  run "8-$((ncpu - 1))" --url http://127.0.0.1:5195/ --mode top --clients 64 --seconds "$secs"
  run "8-$((ncpu - 1))" --url http://127.0.0.1:5195/ --url http://127.0.0.1:5196/ --mode top --clients 64 --seconds "$secs"
  stop_all
fi
echo "load at the end: $(cut -d' ' -f1-3 /proc/loadavg)"
