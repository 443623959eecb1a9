#!/usr/bin/env bash
# A whole game cluster on this machine's loopback, never a system service: a private PostgreSQL
# and redis (scripts/postgres.sh, scripts/redis.sh), N silos each with its gateway, and haproxy in
# front of the gateways, so that a client that reconnects after its gateway died is sent to a live
# one. Everything lives in DIR (the books stay there from run to run).
#
#   scripts/cluster.sh start DIR N [SILO_SETTING ...]   starts it and prints the balancer's HOST:PORT
#   scripts/cluster.sh stop DIR                         stops all of it
#
# Ports (PIVRA_CLUSTER_PORT, default 5100): the balancer on that port, the gateways on the next N,
# the silos on PORT+100+i, PostgreSQL on PORT+200, redis on PORT+201. The silo program is built
# beforehand (PIVRA_CLUSTER_PROGRAM, default the Release build of cluster/).
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
action=${1:?start or stop}
dir=${2:?the cluster folder}
program=${PIVRA_CLUSTER_PROGRAM:-$root/cluster/bin/Release/net10.0/Pivra.Cluster.dll}
base=${PIVRA_CLUSTER_PORT:-5100}

stop_pid() {   # a process this script started, by the pid it wrote down
  local file=$1 pid
  [ -f "$file" ] || return 0
  pid=$(cat "$file")
  if kill "$pid" 2>/dev/null; then
    for _ in $(seq 1 100); do kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done
    kill -9 "$pid" 2>/dev/null || true
  fi
  rm -f "$file"
}

case "$action" in
  start)
    silos=${3:?the number of silos}
    shift 3
    mkdir -p "$dir"
    dir=$(cd "$dir" && pwd)
    started=$(date +%s%N)
    database=$("$root/scripts/postgres.sh" start "$dir/pg" $((base + 200)))
    redis=$("$root/scripts/redis.sh" start "$dir/redis" $((base + 201)))
    for i in $(seq 1 "$silos"); do
      dotnet "$program" --silo-port $((base + 100 + i)) --listen "127.0.0.1:$((base + i))" --seed 5 \
        --redis "$redis" --redis-password-file "$dir/redis/password" --database "$database" "$@" \
        >"$dir/silo$i.log" 2>&1 &
      echo $! >"$dir/silo$i.pid"
    done
    for i in $(seq 1 "$silos"); do
      for _ in $(seq 1 600); do
        grep -q "accepts players on" "$dir/silo$i.log" && break
        kill -0 "$(cat "$dir/silo$i.pid")" 2>/dev/null || { cat "$dir/silo$i.log" >&2; echo "silo $i did not start" >&2; exit 1; }
        sleep 0.1
      done
      grep -q "accepts players on" "$dir/silo$i.log" || { echo "silo $i did not start within a minute" >&2; exit 1; }
    done
    {
      printf 'global\n  daemon\n  pidfile %s/haproxy.pid\n' "$dir"
      printf 'defaults\n  mode tcp\n  timeout connect 1s\n  timeout client 1h\n  timeout server 1h\n  retries 2\n  option redispatch\n'
      printf 'listen gateways\n  bind 127.0.0.1:%s\n  balance leastconn\n' "$base"
      for i in $(seq 1 "$silos"); do
        printf '  server gateway%s 127.0.0.1:%s check inter 500 fall 1 rise 2\n' "$i" $((base + i))
      done
    } >"$dir/haproxy.cfg"
    haproxy -f "$dir/haproxy.cfg"
    echo "cluster of $silos silos up in $(( ($(date +%s%N) - started) / 1000000 )) ms" >&2
    echo "127.0.0.1:$base"
    ;;
  stop)
    [ -d "$dir" ] || exit 0
    stop_pid "$dir/haproxy.pid"
    for file in "$dir"/silo*.pid; do stop_pid "$file"; done
    "$root/scripts/redis.sh" stop "$dir/redis"
    "$root/scripts/postgres.sh" stop "$dir/pg"
    ;;
  *) echo "usage: $0 start DIR N [SILO_SETTING ...] | stop DIR" >&2; exit 2 ;;
esac
