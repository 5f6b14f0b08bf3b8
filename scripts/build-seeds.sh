#!/usr/bin/env bash
# Rebuilds every shipped seed file: for each language, the six packs in catalogue order (a pack
# never reuses a seed of an earlier one). Resumes after an interruption; the pattern seeds found
# for the first language are cached in artifacts/ and shared by the others.
# Usage: scripts/build-seeds.sh [LANG...]   (default: every language)
set -euo pipefail
cd "$(dirname "$0")/.."
languages=("$@")
((${#languages[@]})) || languages=(en fr de it es pt-BR)
dotnet build tools/Quillmark.Tools -c Release -nologo -v quiet
tool=(dotnet tools/Quillmark.Tools/bin/Release/net10.0/Quillmark.Tools.dll)
for lang in "${languages[@]}"; do
    "${tool[@]}" seeds build --lang "$lang" --pack all
done
