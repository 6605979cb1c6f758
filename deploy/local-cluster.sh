#!/usr/bin/env bash
# A local deployment on this machine: PostgreSQL, three backend processes over its one database
# (sharing one data folder for the signing key and the remote configuration), Redis, and three room
# nodes that share one lobby through it. Ctrl+C stops everything it started. Needs Debian's
# postgresql and redis-server packages and the .NET SDK.
set -euo pipefail
cd "$(dirname "$0")/.."
base=$(mktemp -d /tmp/nivra-cluster-XXXXXX)
pg_bin=$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -1)
pg_port=${PG_PORT:-55432}
redis_port=${REDIS_PORT:-56379}
# Room node n listens on TCP rooms_tcp+10n, UDP one above, health two above: 5055, 5065, 5075 by default.
rooms_tcp=${ROOMS_TCP:-5055}
as_pg=()
if [ "$(id -u)" = 0 ]; then chown postgres "$base"; as_pg=(runuser -u postgres --); fi

pids=()
stop() {
  for pid in "${pids[@]}"; do kill -TERM "$pid" 2>/dev/null || true; done
  # The database server itself, which a signal to its runuser parent does not reach.
  [ -d "$base/pg" ] && "${as_pg[@]}" "$pg_bin/pg_ctl" -D "$base/pg" -m fast stop >/dev/null 2>&1 || true
  wait 2>/dev/null || true
  rm -rf "$base"
}
trap stop EXIT INT TERM

"${as_pg[@]}" "$pg_bin/initdb" -D "$base/pg" -A trust -U nivra >/dev/null
"${as_pg[@]}" "$pg_bin/postgres" -D "$base/pg" -p "$pg_port" -k "$base" -c listen_addresses=127.0.0.1 -c max_connections=1000 >"$base/postgres.log" 2>&1 &
pids+=($!)
until "$pg_bin/pg_isready" -q -h 127.0.0.1 -p "$pg_port"; do sleep 0.2; done
"$pg_bin/psql" -q -h 127.0.0.1 -p "$pg_port" -U nivra -d postgres -c "CREATE DATABASE nivra;"
store="postgres://nivra@127.0.0.1:$pg_port/nivra"

redis-server --port "$redis_port" --bind 127.0.0.1 --save '' --appendonly no >"$base/redis.log" 2>&1 &
pids+=($!)
directory="redis://127.0.0.1:$redis_port"

dotnet build -c Release src/Nivra.Backend -v q >/dev/null
dotnet build -c Release src/Nivra.Realtime.Server -v q >/dev/null
mkdir -p "$base/backend"
# One room key for the backends and the room server: room tokens and kick receipts.
(umask 077; head -c 32 /dev/urandom | base64 > "$base/room-key")
for port in 5081 5082 5083; do
  dotnet src/Nivra.Backend/bin/Release/net10.0/Nivra.Backend.dll --urls "http://127.0.0.1:$port" --data "$base/backend" \
    --store "$store" --admin-key "${NIVRA_BACKEND_ADMIN_KEY:-local-admin}" --room-key-file "$base/room-key" >"$base/backend-$port.log" 2>&1 &
  pids+=($!)
done
# A node keeps trying the directory until it answers; waiting for it first keeps the start-up log quiet.
until redis-cli -p "$redis_port" ping >/dev/null 2>&1; do sleep 0.2; done
for n in 0 1 2; do
  tcp=$((rooms_tcp + 10 * n))
  dotnet src/Nivra.Realtime.Server/bin/Release/net10.0/Nivra.Realtime.Server.dll --tcp "$tcp" --udp $((tcp + 1)) --health-port $((tcp + 2)) \
    --directory "$directory" --node-id "room-$((n + 1))" --room-key-file "$base/room-key" --stats-interval 60 >"$base/rooms-$((n + 1)).log" 2>&1 &
  pids+=($!)
done

for port in 5081 5082 5083; do until curl -sf "http://127.0.0.1:$port/v1/health" >/dev/null; do sleep 0.2; done; done
for n in 0 1 2; do until curl -sf "http://127.0.0.1:$((rooms_tcp + 10 * n + 2))/health" >/dev/null; do sleep 0.2; done; done
echo "PostgreSQL on 127.0.0.1:$pg_port; backends on 5081, 5082, 5083; Redis on $redis_port;"
echo "room nodes on $rooms_tcp, $((rooms_tcp + 10)), $((rooms_tcp + 20)) (UDP one above, health two above); logs in $base"
echo "a game:  NIVRA_BACKEND_ADDRESS=http://127.0.0.1:5081 NIVRA_ROOMS_ADDRESS=127.0.0.1:$rooms_tcp dotnet run --project src/Nivra"
wait
