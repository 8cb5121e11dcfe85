# Sourced by scripts/play.sh and scripts/test.sh: installs Debian or Ubuntu packages that are missing,
# with apt-get, when the script runs as root; otherwise it only says what is missing.
#
#   ensure_packages WHAT NAME...   NAME may be "new|old" for a package renamed between releases
#                                  (the first that apt knows is taken). Returns 0 when all are there
#                                  afterwards, 1 when some are still missing.

_velmoran_apt_updated=0

_velmoran_installed() {
  dpkg-query -W -f='${Status}' "$1" 2>/dev/null | grep -q "install ok installed"
}

ensure_packages() {
  local what=$1
  shift
  if ! command -v dpkg-query >/dev/null 2>&1; then
    echo "$what: not a Debian or Ubuntu system; make sure these are installed: $*" >&2
    return 0
  fi

  local missing=() name alternative found
  for name in "$@"; do
    found=""
    IFS='|' read -r -a alternatives <<<"$name"
    for alternative in "${alternatives[@]}"; do
      if _velmoran_installed "$alternative"; then
        found=$alternative
        break
      fi
    done
    [ -n "$found" ] || missing+=("$name")
  done
  [ "${#missing[@]}" -eq 0 ] && return 0

  if [ "$(id -u)" -ne 0 ]; then
    echo "$what: missing ${missing[*]//|/ or }; run as root (or: sudo apt-get install ...) to install them" >&2
    return 1
  fi

  if [ "$_velmoran_apt_updated" -eq 0 ]; then
    echo "$what: installing ${missing[*]//|/ or }" >&2
    DEBIAN_FRONTEND=noninteractive apt-get update -qq >&2 || { echo "$what: apt-get update failed" >&2; return 1; }
    _velmoran_apt_updated=1
  fi

  local chosen=()
  for name in "${missing[@]}"; do
    IFS='|' read -r -a alternatives <<<"$name"
    found=""
    for alternative in "${alternatives[@]}"; do
      if apt-cache show "$alternative" >/dev/null 2>&1; then
        found=$alternative
        break
      fi
    done
    chosen+=("${found:-${alternatives[0]}}")
  done

  if ! DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${chosen[@]}" >&2; then
    echo "$what: apt-get could not install ${chosen[*]}" >&2
    return 1
  fi
}
