#!/usr/bin/env bash
# Runs the cloud-save service on 127.0.0.1 for development: SQLite by default, PostgreSQL with
# --postgres "CONNECTION STRING". On first use it makes a random API key and game account password and
# keeps them (mode 600) in $XDG_CONFIG_HOME/Chunkfall (default ~/.config/Chunkfall):
#   cloud-service.env  the service's settings
#   cloud.json         the game's settings; point the game at it with CHUNKFALL_CLOUD_CONFIG=that file
# Options: --port N (default 8765), --postgres CONN, --sqlite FILE. Ctrl-C stops it.
set -euo pipefail
cd "$(dirname "$0")/.."

port=8765; postgres=""; sqlite=""
while [ $# -gt 0 ]; do
  case "$1" in
    --port) port="$2"; shift 2 ;;
    --postgres) postgres="$2"; shift 2 ;;
    --sqlite) sqlite="$2"; shift 2 ;;
    *) echo "cloud-service: unknown option $1" >&2; exit 2 ;;
  esac
done

config="${XDG_CONFIG_HOME:-$HOME/.config}/Chunkfall"
mkdir -p "$config"
umask 077
if [ ! -f "$config/cloud-service.env" ]; then
  secret() { head -c 24 /dev/urandom | base64 | tr '+/' '-_' | tr -d '='; }
  {
    echo "CLOUD_APIKEY=$(secret)"
    echo "CLOUD_ACCOUNTEMAIL=game@chunkfall.local"
    echo "CLOUD_ACCOUNTPASSWORD=$(secret)"
  } > "$config/cloud-service.env"
  echo "cloud-service: made a new API key and account password in $config/cloud-service.env"
fi
set -a; . "$config/cloud-service.env"; set +a
printf '{"databaseURL":"http://127.0.0.1:%s/","AuthKey":"%s","email":"%s","password":"%s","testRecordKey":"test-record"}\n' \
  "$port" "$CLOUD_APIKEY" "$CLOUD_ACCOUNTEMAIL" "$CLOUD_ACCOUNTPASSWORD" > "$config/cloud.json"

export CLOUD_PORT="$port"
[ -n "$postgres" ] && export CLOUD_POSTGRES="$postgres"
[ -n "$sqlite" ] && export CLOUD_SQLITE="$sqlite"
echo "cloud-service: the game's settings are in $config/cloud.json"
echo "cloud-service: play against it with  CHUNKFALL_CLOUD_CONFIG=$config/cloud.json bash scripts/play.sh"
dotnet build tools/CloudService -c Release --verbosity quiet -nologo >/dev/null
exec dotnet tools/CloudService/bin/Release/net10.0/CloudService.dll
