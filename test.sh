#!/usr/bin/env bash
# Runs every test project of the solution in Release and ends with one summary line:
#   N passed, N failed, N skipped
# Installs the system packages the tests need when they are missing (as root with apt only).
set -uo pipefail
cd "$(dirname "$0")"

# System packages the test projects rely on (ICU for culture-aware casing and month names,
# a virtual X screen, input and screenshot tools and a font for the window tests).
REQUIRED_PACKAGES=(libicu-dev xvfb xauth xdotool x11-utils fonts-dejavu-core libgl1 libx11-6)

# How long an install waits for another package manager run to let go of the package lock.
PACKAGE_LOCK_WAIT_SECONDS=${PACKAGE_LOCK_WAIT_SECONDS:-240}

# Runs apt-get with its arguments, waiting (bounded) while another install holds the package lock.
apt_get_waiting() {
    local deadline=$((SECONDS + PACKAGE_LOCK_WAIT_SECONDS)) output
    while true; do
        if output=$(apt-get -o DPkg::Lock::Timeout=30 "$@" 2>&1 >/dev/null); then
            return 0
        fi
        if grep -qiE 'could not get lock|unable to acquire|is held by process' <<<"$output" && ((SECONDS < deadline)); then
            echo "waiting for the package lock (held by another install)..." >&2
            sleep 5
            continue
        fi
        echo "$output" | tail -3 >&2
        return 1
    done
}

missing=()
for pkg in "${REQUIRED_PACKAGES[@]}"; do
    dpkg -s "$pkg" >/dev/null 2>&1 || missing+=("$pkg")
done
if ((${#missing[@]})); then
    if [[ $(id -u) -eq 0 ]] && command -v apt-get >/dev/null 2>&1; then
        echo "Installing missing packages: ${missing[*]}"
        export DEBIAN_FRONTEND=noninteractive
        apt_get_waiting update -qq || true
        apt_get_waiting install -y -qq --no-install-recommends "${missing[@]}" \
            || echo "warning: could not install ${missing[*]}" >&2
    else
        echo "note: missing system packages (install them as root): ${missing[*]}" >&2
    fi
fi

# Programs the window tests drive the window with; a virtual X screen is needed only without a display.
window_tools=(xdotool)
[[ -z ${DISPLAY:-} ]] && window_tools+=(xvfb-run Xvfb xauth)
missing_window_tool=""
for tool in "${window_tools[@]}"; do
    if ! command -v "$tool" >/dev/null 2>&1; then
        missing_window_tool=$tool
        break
    fi
done
if [[ -n $missing_window_tool && ${CI:-} == true ]]; then
    echo "error: $missing_window_tool is not installed; the window tests need it (install ${REQUIRED_PACKAGES[*]})" >&2
    echo "0 passed, 1 failed, 0 skipped"
    exit 1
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
if [[ -z ${DISPLAY:-} ]]; then
    window_runner=(xvfb-run -a -s "-screen 0 1024x768x24")
fi

status=0
test_projects=()
for project in tests/*/*.csproj; do
    # Helper programs that tests start (a crash probe) live beside the test projects but hold no tests.
    grep -q 'Microsoft.NET.Test.Sdk' "$project" && test_projects+=("$project")
done
run_projects=0
window_skipped=0
for project in "${test_projects[@]}"; do
    name=$(basename "$project" .csproj)
    runner=()
    case "$name" in
    *Raylib.Tests | *Desktop.Tests)
        if [[ -n $missing_window_tool ]]; then
            count=$(dotnet test "$project" -c Release --no-build -nologo --list-tests 2>/dev/null | grep -c '^    ')
            echo "== $name: skipped, $missing_window_tool is not installed ($count window tests)"
            window_skipped=$((window_skipped + count))
            continue
        fi
        runner=("${window_runner[@]}")
        ;;
    esac
    echo "== $name"
    run_projects=$((run_projects + 1))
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
if ((trx_count < run_projects)); then
    failed=$((failed + run_projects - trx_count))
fi
skipped=$((skipped + window_skipped))
((failed > 0)) && status=1
echo "$passed passed, $failed failed, $skipped skipped"
exit $status
