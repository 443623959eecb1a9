#!/usr/bin/env bash
# A private redis for the cluster's membership table, never a system service: its files live in
# DIR, it listens on 127.0.0.1:PORT only, keeps nothing on disk, and asks for a password made here
# at random, kept in DIR/password (mode 600) for the silos to read.
#
#   scripts/redis.sh start DIR PORT   starts it and prints its address once it answers
#   scripts/redis.sh stop DIR         stops it
set -euo pipefail
action=${1:?start or stop}
dir=${2:?the redis folder}

case "$action" in
  start)
    port=${3:?the port}
    mkdir -p "$dir"
    dir=$(cd "$dir" && pwd)
    umask 077
    [ -f "$dir/password" ] || od -An -N24 -tx1 /dev/urandom | tr -d ' \n' >"$dir/password"
    cat >"$dir/redis.conf" <<CONF
bind 127.0.0.1
port $port
protected-mode yes
dir $dir
save ""
appendonly no
daemonize yes
pidfile $dir/redis.pid
logfile $dir/redis.log
requirepass $(cat "$dir/password")
CONF
    redis-server "$dir/redis.conf"
    for _ in $(seq 1 100); do
      REDISCLI_AUTH=$(cat "$dir/password") redis-cli -h 127.0.0.1 -p "$port" ping 2>/dev/null | grep -q PONG && {
        echo "127.0.0.1:$port"; exit 0; }
      sleep 0.05
    done
    echo "redis did not answer on 127.0.0.1:$port" >&2
    tail -n 20 "$dir/redis.log" >&2 || true
    exit 1
    ;;
  stop)
    [ -f "$dir/redis.pid" ] || exit 0
    pid=$(cat "$dir/redis.pid")
    kill "$pid" 2>/dev/null || exit 0
    for _ in $(seq 1 100); do kill -0 "$pid" 2>/dev/null || exit 0; sleep 0.05; done
    kill -9 "$pid" 2>/dev/null || true
    ;;
  *) echo "usage: $0 start DIR PORT | stop DIR" >&2; exit 2 ;;
esac
