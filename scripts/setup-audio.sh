#!/usr/bin/env bash
# Gives machines without a sound card an ALSA null device, so the window's audio opens (and plays into nothing)
# instead of failing with pages of ALSA errors. Sourced by ./run and ./test; does nothing when a card exists or a
# configuration is already there. Root writes /etc/asound.conf, anyone else $HOME/.asoundrc.

gameshell_setup_audio() {
  # A card listed by the kernel means real audio: leave ALSA alone.
  if [ -r /proc/asound/cards ] && ! grep -q 'no soundcards' /proc/asound/cards && [ -s /proc/asound/cards ]; then
    return 0
  fi
  local target
  if [ "$(id -u)" -eq 0 ]; then
    target=/etc/asound.conf
  elif [ -n "${HOME:-}" ]; then
    target="$HOME/.asoundrc"
  else
    return 0
  fi
  # An existing configuration (someone's own, or ours from an earlier run) is left as it is.
  if [ -e "$target" ]; then
    return 0
  fi
  if printf '%s\n' '# written by scripts/setup-audio.sh: no sound card here, so audio goes to a null device' \
      'pcm.!default { type null }' > "$target" 2>/dev/null; then
    echo "setup: no sound card; ALSA's default device is now a null device ($target)"
  fi
  return 0
}

gameshell_setup_audio
unset -f gameshell_setup_audio
