#!/usr/bin/env bash
# Installs the spelling checker and the Debian packages whose word lists and hunspell dictionaries the shipped word
# dictionaries are built from (see assets/Lex/SOURCES.md). Needs root and apt; only
# scripts/build-dictionaries.sh needs them, never the tests.
set -euo pipefail

PACKAGES=(
    hunspell
    wamerican hunspell-en-us
    wfrench hunspell-fr
    hunspell-de-de
    witalian hunspell-it
    wspanish hunspell-es
    wbrazilian hunspell-pt-br
)

if [[ $(id -u) -ne 0 ]]; then
    echo "error: run as root (installs ${PACKAGES[*]})" >&2
    exit 2
fi

export DEBIAN_FRONTEND=noninteractive
apt-get update -qq
apt-get install -y -qq --no-install-recommends "${PACKAGES[@]}"
