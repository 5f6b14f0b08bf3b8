#!/usr/bin/env bash
# Installs the .NET 10 SDK: from Debian's package sources when they carry it, else with the
# official install script into ~/.dotnet.
set -euo pipefail
if command -v dotnet >/dev/null 2>&1; then exit 0; fi
if [[ $(id -u) -eq 0 ]] && command -v apt-get >/dev/null 2>&1; then
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq || true
    if apt-get install -y -qq dotnet-sdk-10.0 2>/dev/null; then exit 0; fi
    apt-get install -y -qq --no-install-recommends curl ca-certificates libicu-dev
fi
curl -sSL https://dot.net/v1/dotnet-install.sh -o /tmp/dotnet-install.sh
bash /tmp/dotnet-install.sh --channel 10.0 --install-dir "$HOME/.dotnet"
