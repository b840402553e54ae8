#!/usr/bin/env bash
# The one test command: build, run the headless tests, then the window tests under the
# display we have (or under xvfb-run when there is none). Ends with "N passed, N failed".
set -u
cd "$(dirname "$0")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
results=$(mktemp -d)
passed=0 failed=0 skipped=0

count() { # $1: a trx file
  local line
  line=$(grep -o '<Counters [^>]*>' "$1" | head -1)
  local p f
  p=$(sed -n 's/.* passed="\([0-9]*\)".*/\1/p' <<<"$line")
  f=$(sed -n 's/.* failed="\([0-9]*\)".*/\1/p' <<<"$line")
  s=$(sed -n 's/.* notExecuted="\([0-9]*\)".*/\1/p' <<<"$line")
  passed=$((passed + ${p:-0})); failed=$((failed + ${f:-0})); skipped=$((skipped + ${s:-0}))
}

if ! dotnet build Orvandel.sln -c Debug -nologo -v q -clp:ErrorsOnly; then
  echo "build failed"
  echo "0 passed, 1 failed"
  exit 1
fi

# Layout and namespaces are part of the build's contract: namespace = folder (an error in the build itself),
# and the formatting that `dotnet format` would write.
if dotnet format Orvandel.sln --verify-no-changes --no-restore -v q >"$results/format.log" 2>&1; then
  passed=$((passed + 1))
else
  failed=$((failed + 1)); echo "format: dotnet format --verify-no-changes found differences:"; head -20 "$results/format.log"
fi

run_tests() { # $1: project, $2: trx name, rest: prefix command
  local proj=$1 name=$2; shift 2
  "$@" dotnet test "$proj" --no-build -nologo -v q --logger "trx;LogFileName=$name.trx" \
    --logger "console;verbosity=minimal" --results-directory "$results"
  local rc=$?
  if [ -f "$results/$name.trx" ]; then count "$results/$name.trx"
  elif [ $rc -ne 0 ]; then failed=$((failed + 1)); echo "$name: the test run itself failed (exit $rc)"; fi
}

run_tests tests/Orvandel.Tests/Orvandel.Tests.csproj headless

if [ -n "${DISPLAY:-}" ] && command -v xdpyinfo >/dev/null 2>&1 && xdpyinfo >/dev/null 2>&1; then
  echo "window tests: on display $DISPLAY"
  run_tests tests/Orvandel.Desktop.Tests/Orvandel.Desktop.Tests.csproj window
elif command -v xvfb-run >/dev/null 2>&1; then
  echo "window tests: under xvfb-run"
  run_tests tests/Orvandel.Desktop.Tests/Orvandel.Desktop.Tests.csproj window xvfb-run -a -s "-screen 0 1920x1080x24"
else
  echo "window tests: no display and no xvfb-run; install the Debian package 'xvfb' (and 'xauth') to run them"
  failed=$((failed + 1))
fi

rm -rf "$results"
if [ "$skipped" -gt 0 ]; then echo "$passed passed, $failed failed, $skipped skipped"; else echo "$passed passed, $failed failed"; fi
[ "$failed" -eq 0 ]
