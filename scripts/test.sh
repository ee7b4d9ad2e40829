#!/usr/bin/env bash
# Installs what is missing, builds everything and runs every test; ends with a summary.
set -euo pipefail
cd "$(dirname "$0")/.."
source scripts/deps.sh
castrovar_need_dotnet
castrovar_ensure_packages

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build Castrovar.sln -nologo -v quiet -clp:ErrorsOnly

# Most of the data folder is written by the generators of tools/: it must be what they write today.
if command -v python3 >/dev/null 2>&1; then
  python3 tools/gen_all.py --check || exit 1
  python3 -m unittest discover -s tools/tests || { echo "the generator tests failed"; exit 1; }
fi

log="$(mktemp)"
trap 'rm -f "$log"' EXIT
set +e
dotnet test Castrovar.sln --no-build -nologo 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
set -e

echo
echo "==== test summary ===="
grep -E '^(Passed|Failed)!|^\s*Failed [A-Za-z_.]+|error' "$log" || true
if [ "$status" -eq 0 ]; then echo "ALL TESTS PASSED"; else echo "TESTS FAILED (exit $status)"; fi
exit "$status"
