#!/usr/bin/env bash
# Runs every test project. The window tests need an X server: Xvfb is installed when missing.
set -euo pipefail
cd "$(dirname "$0")"

if ! command -v xvfb-run >/dev/null 2>&1 || ! command -v xdotool >/dev/null 2>&1; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "test.sh: installing xvfb and xdotool"
    (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq xvfb xauth libgl1 libgl1-mesa-dri xdotool >/dev/null) \
      || echo "test.sh: could not install xvfb; window tests will be skipped"
  else
    echo "test.sh: xvfb-run not found and cannot install it; window tests will be skipped"
  fi
fi

dotnet build Rivulet.slnx -c Release -nologo -v q

run() {
  if command -v xvfb-run >/dev/null 2>&1; then xvfb-run -a -s "-screen 0 1280x1024x24" "$@"; else "$@"; fi
}

passed=0; failed=0; status=0
for proj in tests/*/*.csproj; do
  name=$(basename "$proj" .csproj)
  log=$(mktemp)
  set +e
  # grep finding nothing must not hide the test run's own status (with pipefail, "|| true" on the whole
  # pipeline would replace PIPESTATUS and report a failed run as passed).
  run dotnet test "$proj" -c Release --no-build -nologo --logger "console;verbosity=normal" 2>&1 | tee "$log" | { grep -E '^\s*(Failed |Passed!|Failed!|Total tests|Error Message)|: error ' || true; }
  code=${PIPESTATUS[0]}
  set -e
  p=$(grep -oE 'Passed: +[0-9]+' "$log" | grep -oE '[0-9]+' | tail -1 || true)
  f=$(grep -oE 'Failed: +[0-9]+' "$log" | grep -oE '[0-9]+' | tail -1 || true)
  passed=$((passed + ${p:-0})); failed=$((failed + ${f:-0}))
  if [ "$code" != 0 ]; then status=1; echo "test.sh: $name failed (exit $code)"; fi
  rm -f "$log"
done

echo "$passed passed, $failed failed"
exit $status
