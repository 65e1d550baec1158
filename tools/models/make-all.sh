#!/bin/sh
# Remakes every model, texture and generated prefab. Needs blender (3.4) and python3 with numpy.
# (The bus prefabs are rewritten last; rerunning that step on its own output changes nothing.)
#   tools/models/make-all.sh            # everything
#   tools/models/make-all.sh city Road  # only the city pieces whose names start with Road
set -e
cd "$(dirname "$0")/../.."
run() { blender -b --factory-startup -P "$@" 2>&1 | grep -v -e "Draco mesh compression" -e "^ *$" -e "| INFO:" -e "^Blender quit" -e "^Blender 3" || true; }
what=${1:-all}
[ $# -gt 0 ] && shift
if [ "$what" = all ] || [ "$what" = textures ]; then /usr/bin/python3 tools/textures/city_textures.py; fi
if [ "$what" = all ] || [ "$what" = city ]; then run tools/models/city_kit.py -- "$@"; fi
if [ "$what" = all ] || [ "$what" = people ]; then run tools/models/people.py; fi
if [ "$what" = all ] || [ "$what" = buses ]; then run tools/models/buses.py -- "$@"; fi
if [ "$what" = all ]; then python3 tools/models/bus_prefabs.py >/dev/null; fi
