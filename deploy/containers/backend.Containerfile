# The backend as a container image, from a self-contained `dotnet publish` (no .NET in the image):
#   dotnet publish src/Nivra.Backend -c Release -r linux-x64 --self-contained -o out/backend
#   podman build -f deploy/containers/backend.Containerfile -t nivra-backend out/backend
# Run it with the secrets from the environment or mounted files, never on the command line:
#   podman run --env-file /etc/nivra/backend.env -v /etc/nivra/room-key:/run/secrets/room-key:ro \
#       -v nivra-backend:/var/lib/nivra/backend -p 5080:5080 nivra-backend
FROM debian:trixie-slim
RUN apt-get update && apt-get install -y --no-install-recommends libicu76 ca-certificates && rm -rf /var/lib/apt/lists/* \
    && useradd --system --home-dir /var/lib/nivra --shell /usr/sbin/nologin nivra \
    && install -d -o nivra -g nivra -m 0700 /var/lib/nivra/backend
COPY . /opt/nivra/backend/
USER nivra
EXPOSE 5080
VOLUME /var/lib/nivra/backend
STOPSIGNAL SIGTERM
ENTRYPOINT ["/opt/nivra/backend/Nivra.Backend", "--urls", "http://0.0.0.0:5080", "--data", "/var/lib/nivra/backend", "--dev-signin", "off", "--room-key-file", "/run/secrets/room-key"]
