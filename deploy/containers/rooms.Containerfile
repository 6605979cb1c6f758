# A room node as a container image, from a self-contained `dotnet publish` (no .NET in the image):
#   dotnet publish src/Nivra.Realtime.Server -c Release -r linux-x64 --self-contained -o out/rooms
#   podman build -f deploy/containers/rooms.Containerfile -t nivra-rooms out/rooms
# Players must reach the node at the address it advertises (NIVRA_ROOMS_ADVERTISE in rooms.env), so run it on the host's network:
#   podman run --network host --env-file /etc/nivra/rooms.env \
#       -v /etc/nivra/room-key:/run/secrets/room-key:ro -v /etc/nivra/redis-password:/run/secrets/redis-password:ro \
#       nivra-rooms
FROM debian:trixie-slim
RUN apt-get update && apt-get install -y --no-install-recommends libicu76 && rm -rf /var/lib/apt/lists/* \
    && useradd --system --no-create-home --shell /usr/sbin/nologin nivra
COPY . /opt/nivra/rooms/
USER nivra
EXPOSE 5055/tcp 5056/udp 5057/tcp
STOPSIGNAL SIGTERM
ENTRYPOINT ["/opt/nivra/rooms/Nivra.Realtime.Server", "--address", "0.0.0.0", "--tcp", "5055", "--udp", "5056", "--health-port", "5057", \
    "--room-key-file", "/run/secrets/room-key", "--directory-password-file", "/run/secrets/redis-password", "--stats-interval", "60"]
