#!/usr/bin/env bash
# Installs what a fresh Debian/Ubuntu machine lacks to build, play and test Night Hollow:
# a virtual display for the window tests, software OpenGL, and fonts for Latin and CJK titles.
set -euo pipefail

packages=(xvfb xauth libgl1 libgl1-mesa-dri libegl1 fontconfig fonts-dejavu-core fonts-wqy-microhei libasound2)

missing=()
if command -v dpkg-query >/dev/null 2>&1; then
  for p in "${packages[@]}"; do
    if ! dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed"; then
      missing+=("$p")
    fi
  done
fi

if [ "${#missing[@]}" -gt 0 ]; then
  if [ "$(id -u)" -eq 0 ]; then
    apt_get=(apt-get)
  elif command -v sudo >/dev/null 2>&1; then
    apt_get=(sudo apt-get)
  else
    echo "setup: please install: ${missing[*]}" >&2
    exit 1
  fi
  echo "setup: installing ${missing[*]}"
  export DEBIAN_FRONTEND=noninteractive
  "${apt_get[@]}" update -qq
  # libasound2 was renamed on newer releases; install what exists.
  "${apt_get[@]}" install -y -qq "${missing[@]}" >/dev/null || \
    "${apt_get[@]}" install -y -qq $(printf '%s\n' "${missing[@]}" | grep -v '^libasound2$') >/dev/null
fi

if ! command -v dotnet >/dev/null 2>&1; then
  echo "setup: the .NET 10 SDK is required (https://dot.net); 'dotnet' is not on PATH" >&2
  exit 1
fi
