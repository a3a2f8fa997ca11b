#!/usr/bin/env python3
"""Writes the practice scene's two clips: run it from this folder to remake good_luck.wav and congrats.wav.

Both are additive synthesis only (sine partials under soft envelopes), 48 kHz mono 16-bit, the output rate of the
app's mixer, so nothing is resampled when they play.
"""
import math
import struct
import wave

RATE = 48000


def note(freq, start, length, partials=((1, 1.0), (2, 0.35), (3, 0.12)), attack=0.01, decay=4.0):
    """One struck tone: a fast attack, then an exponential fade, with a few harmonics for brightness."""
    return (freq, start, length, partials, attack, decay)


def render(notes, seconds, gain):
    samples = [0.0] * int(RATE * seconds)
    for freq, start, length, partials, attack, decay in notes:
        first = int(start * RATE)
        for i in range(int(length * RATE)):
            t = i / RATE
            envelope = min(1.0, t / attack) * math.exp(-decay * t)
            # The tail fades to silence over the last 20 ms so a note never ends in a click.
            envelope *= min(1.0, (length - t) / 0.02)
            value = sum(a * math.sin(2 * math.pi * freq * k * t) for k, a in partials)
            if first + i < len(samples):
                samples[first + i] += envelope * value
    peak = max(abs(s) for s in samples) or 1.0
    return [s / peak * gain for s in samples]


def write(name, samples):
    with wave.open(name, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", int(max(-1.0, min(1.0, s)) * 32767)) for s in samples))


def good_luck():
    """A rising C major arpeggio, C5 E5 G5 C6: "off you go"."""
    freqs = [523.25, 659.25, 783.99, 1046.50]
    notes = [note(f, i * 0.11, 0.55 if i == 3 else 0.3, decay=5.0) for i, f in enumerate(freqs)]
    return render(notes, 0.9, 0.7)


def congrats():
    """A two-stroke bell chime, G5 then a C6 major chord, with the inharmonic partials of a bell."""
    bell = ((1, 1.0), (2.76, 0.4), (5.4, 0.2), (8.93, 0.08))
    notes = [note(783.99, 0.0, 0.5, bell, decay=6.0)]
    notes += [note(f, 0.22, 1.2, bell, decay=3.0) for f in (1046.50, 1318.51, 1567.98)]
    return render(notes, 1.45, 0.7)


if __name__ == "__main__":
    write("good_luck.wav", good_luck())
    write("congrats.wav", congrats())
