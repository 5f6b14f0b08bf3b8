#!/usr/bin/env bash
# Runs every test project of the solution in Release and ends with one summary line:
#   N passed, N failed, N skipped
# Installs the system packages the tests need when they are missing (as root with apt only).
set -uo pipefail
cd "$(dirname "$0")"

# System packages the test projects rely on (ICU for culture-aware casing and month names,
# a virtual X screen, input and screenshot tools and a font for the window tests).
REQUIRED_PACKAGES=(libicu-dev xvfb xauth xdotool x11-utils fonts-dejavu-core libgl1 libx11-6)

missing=()
for pkg in "${REQUIRED_PACKAGES[@]}"; do
    dpkg -s "$pkg" >/dev/null 2>&1 || missing+=("$pkg")
done
if ((${#missing[@]})); then
    if [[ $(id -u) -eq 0 ]] && command -v apt-get >/dev/null 2>&1; then
        echo "Installing missing packages: ${missing[*]}"
        export DEBIAN_FRONTEND=noninteractive
        apt-get update -qq >/dev/null 2>&1 || true
        apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null \
            || echo "warning: could not install ${missing[*]}; tests that need them will be skipped" >&2
    else
        echo "note: missing system packages (install them as root): ${missing[*]}" >&2
    fi
fi

if ! command -v dotnet >/dev/null 2>&1; then
    ./scripts/install-dotnet.sh || { echo "error: the .NET 10 SDK is missing and could not be installed" >&2; echo "0 passed, 1 failed, 0 skipped"; exit 1; }
    export PATH="$HOME/.dotnet:$PATH"
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

results=TestResults
rm -rf "$results"
mkdir -p "$results"

echo "== restore and build (Release)"
if ! dotnet build Brimvale.slnx -c Release -nologo -v quiet; then
    echo "error: the build failed" >&2
    echo "0 passed, 1 failed, 0 skipped"
    exit 1
fi

# Window tests (they open real windows) run under a virtual X screen when there is no display.
window_runner=()
if [[ -z ${DISPLAY:-} ]] && command -v xvfb-run >/dev/null 2>&1; then
    window_runner=(xvfb-run -a -s "-screen 0 1024x768x24")
fi

status=0
test_projects=()
for project in tests/*/*.csproj; do
    # Helper programs that tests start (a crash probe) live beside the test projects but hold no tests.
    grep -q 'Microsoft.NET.Test.Sdk' "$project" && test_projects+=("$project")
done
for project in "${test_projects[@]}"; do
    name=$(basename "$project" .csproj)
    echo "== $name"
    runner=()
    case "$name" in *Raylib.Tests | *Desktop.Tests) runner=("${window_runner[@]}") ;; esac
    "${runner[@]}" dotnet test "$project" -c Release --no-build -nologo \
        --logger "trx;LogFileName=$name.trx" --results-directory "$results" \
        --logger "console;verbosity=minimal" || status=1
done

passed=0; failed=0; skipped=0
for trx in "$results"/*.trx; do
    [[ -f $trx ]] || continue
    counters=$(grep -o '<Counters [^>]*' "$trx" | head -1)
    get() { echo "$counters" | grep -o " $1=\"[0-9]*\"" | grep -o '[0-9]*' || echo 0; }
    total=$(get total); p=$(get passed); f=$(get failed); e=$(get error); t=$(get timeout); ab=$(get aborted)
    passed=$((passed + p))
    failed=$((failed + f + e + t + ab))
    skipped=$((skipped + total - p - f - e - t - ab))
done
# A project whose run crashed leaves no result file: count it as a failure.
trx_count=$(ls "$results"/*.trx 2>/dev/null | wc -l)
project_count=${#test_projects[@]}
if ((trx_count < project_count)); then
    failed=$((failed + project_count - trx_count))
fi
((failed > 0)) && status=1
echo "$passed passed, $failed failed, $skipped skipped"
exit $status
