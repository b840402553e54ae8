#!/usr/bin/env bash
# The one test command: build, run the headless tests, the server tests (SQLite, and PostgreSQL in a
# throwaway cluster), then the window tests under the display we have (or under xvfb-run when there
# is none). Ends with "N passed, N failed".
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

# ---- server tests: Debian's postgresql, chromium and a CJK font for the page, installed when missing ----
is_root() { [ "$(id -u)" -eq 0 ]; }
server_need=()
command -v chromium >/dev/null 2>&1 || server_need+=(chromium)
ls /usr/lib/postgresql/*/bin/initdb >/dev/null 2>&1 || server_need+=(postgresql)
if command -v dpkg >/dev/null 2>&1 && ! dpkg -s fonts-droid-fallback >/dev/null 2>&1; then server_need+=(fonts-droid-fallback); fi
if [ ${#server_need[@]} -gt 0 ]; then
  if is_root && command -v apt-get >/dev/null 2>&1; then
    echo "server tests: installing ${server_need[*]}"
    export DEBIAN_FRONTEND=noninteractive
    (apt-get update -qq && apt-get install -y -qq --no-install-recommends "${server_need[@]}") >"$results/apt.log" 2>&1 \
      || { echo "apt-get failed:"; tail -20 "$results/apt.log"; }
  else
    echo "server tests: missing ${server_need[*]}; install them as root (apt-get install ${server_need[*]})"
  fi
fi

# A throwaway PostgreSQL cluster on a free loopback port, as a non-root user; stopped on exit.
pg_dir="" pg_as=()
pg_stop() {
  if [ -n "$pg_dir" ]; then
    "${pg_as[@]}" "$pg_bin/pg_ctl" -D "$pg_dir/data" -m fast -w stop >/dev/null 2>&1
    rm -rf "$pg_dir"
    pg_dir=""
  fi
}
trap 'pg_stop; rm -rf "$results"' EXIT
pg_start() {
  if [ -n "${ORVANDEL_TEST_POSTGRES:-}" ]; then echo "server tests: PostgreSQL from ORVANDEL_TEST_POSTGRES"; return 0; fi
  pg_bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1)
  if [ -z "$pg_bin" ] || [ ! -x "$pg_bin/initdb" ]; then
    echo "server tests: no PostgreSQL server (Debian package 'postgresql', installed by this script when run as root)"
    return 1
  fi
  pg_dir=$(mktemp -d /tmp/orvandel-pg.XXXXXX)
  if is_root; then
    if ! id postgres >/dev/null 2>&1; then echo "server tests: PostgreSQL will not run as root and there is no 'postgres' user"; return 1; fi
    chown postgres "$pg_dir"
    pg_as=(runuser -u postgres --)
  fi
  local pw
  pw=$(head -c 24 /dev/urandom | base64 | tr -dc 'A-Za-z0-9')
  printf '%s\n' "$pw" >"$pg_dir/pw"
  is_root && chown postgres "$pg_dir/pw"
  if ! "${pg_as[@]}" "$pg_bin/initdb" -D "$pg_dir/data" -U orvandel --auth=scram-sha-256 --pwfile="$pg_dir/pw" -E UTF8 --locale=C.UTF-8 >"$pg_dir/initdb.log" 2>&1; then
    echo "server tests: initdb failed:"; tail -5 "$pg_dir/initdb.log"; return 1
  fi
  rm -f "$pg_dir/pw"
  local port try
  for try in 1 2 3 4 5 6 7 8 9 10; do
    port=$((20000 + RANDOM % 40000))
    (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null && continue
    if "${pg_as[@]}" "$pg_bin/pg_ctl" -D "$pg_dir/data" -l "$pg_dir/server.log" -w -t 30 \
        -o "-c listen_addresses=127.0.0.1 -p $port -k $pg_dir -c max_connections=200 -c fsync=off -c synchronous_commit=off -c full_page_writes=off" \
        start >/dev/null 2>&1; then
      export ORVANDEL_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=orvandel;Password=$pw;Database=postgres;Maximum Pool Size=20"
      echo "server tests: PostgreSQL $(basename "$(dirname "$pg_bin")") on 127.0.0.1:$port"
      return 0
    fi
  done
  echo "server tests: PostgreSQL did not start:"; tail -5 "$pg_dir/server.log"
  return 1
}
if ! pg_start; then
  echo "server tests: running on SQLite only; the PostgreSQL run counts as a failure"
  failed=$((failed + 1))
fi
run_tests tests/Orvandel.Server.Tests/Orvandel.Server.Tests.csproj server
pg_stop

# The tap test clicks from outside the window with xdotool, as a real mouse does.
if ! command -v xdotool >/dev/null 2>&1; then
  if is_root && command -v apt-get >/dev/null 2>&1; then
    echo "window tests: installing xdotool"
    (DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends xdotool || { apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends xdotool; }) >"$results/apt-xdotool.log" 2>&1 \
      || { echo "apt-get failed:"; tail -20 "$results/apt-xdotool.log"; }
  else
    echo "window tests: missing xdotool; install it as root (apt-get install xdotool)"
  fi
fi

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

if [ "$skipped" -gt 0 ]; then echo "$passed passed, $failed failed, $skipped skipped"; else echo "$passed passed, $failed failed"; fi
[ "$failed" -eq 0 ]
