#!/usr/bin/env python3
"""Synthesizes the game's sounds into content/sounds/: the two button sounds, the refusal, the new best score's arpeggio and the looping music track.

usage: make_sounds.py [OUTPUT_DIR]
Pure Python, no randomness: the same files come out every run. The music is mixed into a buffer exactly one loop long and
every note's tail wraps round to the start, so the end runs straight into the beginning without a seam.
"""
import math
import os
import struct
import sys
import wave

EFFECT_RATE = 44100
MUSIC_RATE = 22050

TEMPO = 80
BEAT = 60.0 / TEMPO
BARS = 4
BEATS_PER_BAR = 4
LOOP_SECONDS = BARS * BEATS_PER_BAR * BEAT

# A gentle I - vi - IV - V in C, one chord per bar, as MIDI note numbers.
CHORDS = [
    (48, [60, 64, 67, 71]),  # C maj7
    (45, [57, 60, 64, 67]),  # A min7
    (41, [57, 60, 65, 69]),  # F maj7 (voiced from A)
    (43, [59, 62, 67, 69]),  # G add9 (voiced from B)
]

# The tune: (start beat, length in beats, note). It ends on D, which leads back to the E it starts on.
MELODY = [
    (0.0, 1.0, 76), (1.0, 1.0, 79), (2.0, 0.5, 81), (2.5, 0.5, 79), (3.0, 1.0, 76),
    (4.0, 1.0, 72), (5.0, 1.0, 76), (6.0, 2.0, 74),
    (8.0, 0.5, 72), (8.5, 0.5, 74), (9.0, 1.0, 76), (10.0, 1.0, 79), (11.0, 1.0, 81),
    (12.0, 1.5, 79), (13.5, 0.5, 76), (14.0, 2.0, 74),
]


def frequency(note):
    return 440.0 * 2.0 ** ((note - 69) / 12.0)


def write_wav(path, rate, samples, peak):
    """Scales the samples so the loudest is at `peak` of full scale and writes 16-bit mono."""
    loudest = max(abs(s) for s in samples) or 1.0
    scale = peak * 32767.0 / loudest
    frames = struct.pack("<%dh" % len(samples), *(int(round(s * scale)) for s in samples))
    with wave.open(path, "wb") as out:
        out.setnchannels(1)
        out.setsampwidth(2)
        out.setframerate(rate)
        out.writeframes(frames)


def button():
    """A soft pop: a sine that drops from 900 to 380 Hz while it fades in a few tens of milliseconds."""
    count = int(0.09 * EFFECT_RATE)
    samples, phase = [], 0.0
    for i in range(count):
        t = i / EFFECT_RATE
        pitch = 380.0 + 520.0 * math.exp(-t / 0.012)
        phase += 2.0 * math.pi * pitch / EFFECT_RATE
        envelope = min(1.0, t / 0.002) * math.exp(-t / 0.018)
        samples.append(envelope * (math.sin(phase) + 0.15 * math.sin(2.0 * phase)))
    return samples


def button_click():
    """A brighter tick: two high partials, not in tune with each other, gone within a few milliseconds."""
    count = int(0.04 * EFFECT_RATE)
    samples = []
    for i in range(count):
        t = i / EFFECT_RATE
        envelope = min(1.0, t / 0.0008) * math.exp(-t / 0.006)
        tone = math.sin(2.0 * math.pi * 2400.0 * t) + 0.5 * math.sin(2.0 * math.pi * 4130.0 * t)
        samples.append(envelope * tone)
    return samples


def refuse():
    """A soft, low "uh-uh" for a move the board will not take: two short, round pulses stepping down, with no edge."""
    count = int(0.2 * EFFECT_RATE)
    samples, phase = [], 0.0
    for i in range(count):
        t = i / EFFECT_RATE
        second = t >= 0.09
        local = t - 0.09 if second else t
        pitch = 196.0 if second else 233.0
        phase += 2.0 * math.pi * pitch / EFFECT_RATE
        envelope = min(1.0, local / 0.008) * math.exp(-local / 0.03)
        samples.append(envelope * (math.sin(phase) + 0.2 * math.sin(2.0 * phase)))
    return samples


def new_best():
    """A short, bright rising arpeggio for a new best score: C, E, G and the high C as bell tones, each ringing on."""
    notes = [72, 76, 79, 84]
    step = 0.075
    count = int((step * len(notes) + 0.5) * EFFECT_RATE)
    samples = [0.0] * count
    for index, note in enumerate(notes):
        voice = bell(note, 1.0)
        first = int(index * step * EFFECT_RATE)
        for i in range(count - first):
            t = i / EFFECT_RATE
            # Faded out over the last 50 ms so the sound ends at silence, not on a click.
            tail = min(1.0, (count - first - i) / (0.05 * EFFECT_RATE))
            samples[first + i] += voice(t) * math.exp(-t / 0.25) * tail
    return samples


class Loop:
    """A mix one loop long; what a note plays past the end goes on at the start."""

    def __init__(self, rate, seconds):
        self.rate = rate
        self.samples = [0.0] * int(round(rate * seconds))

    def add(self, start, seconds, voice):
        first = int(round(start * self.rate))
        length = len(self.samples)
        for i in range(int(seconds * self.rate)):
            self.samples[(first + i) % length] += voice(i / self.rate)


def pad(note, hold):
    """A soft chord tone: two slightly detuned sines that swell in and fade after `hold` seconds."""
    f = frequency(note)

    def voice(t):
        swell = min(1.0, t / 0.5) if t < hold else math.exp(-(t - hold) / 0.35)
        return 0.05 * swell * (math.sin(2.0 * math.pi * f * 0.998 * t) + math.sin(2.0 * math.pi * f * 1.002 * t))

    return voice


def bass(note):
    f = frequency(note)

    def voice(t):
        envelope = min(1.0, t / 0.015) * math.exp(-t / 0.6)
        return 0.32 * envelope * (math.sin(2.0 * math.pi * f * t) + 0.25 * math.sin(4.0 * math.pi * f * t))

    return voice


def bell(note, level):
    """A plucked, bell-like tone: a few harmonics that fade faster the higher they are."""
    f = frequency(note)

    def voice(t):
        attack = min(1.0, t / 0.006)
        tone = (math.exp(-t / 0.7) * math.sin(2.0 * math.pi * f * t)
                + 0.3 * math.exp(-t / 0.35) * math.sin(4.0 * math.pi * f * t)
                + 0.08 * math.exp(-t / 0.15) * math.sin(6.0 * math.pi * f * t))
        return level * attack * tone

    return voice


def music():
    mix = Loop(MUSIC_RATE, LOOP_SECONDS)
    bar = BEATS_PER_BAR * BEAT
    for index, (root, tones) in enumerate(CHORDS):
        start = index * bar
        for tone in tones:
            mix.add(start, bar + 1.5, pad(tone, bar - 0.1))
        for beat in (0, 2):
            mix.add(start + beat * BEAT, 2.5, bass(root))
        # A quiet arpeggio of the chord in eighths keeps the loop moving under the tune.
        for step in range(BEATS_PER_BAR * 2):
            mix.add(start + step * BEAT / 2, 1.5, bell(tones[(0, 2, 1, 3)[step % 4]] + 12, 0.06))
    for beat, length, note in MELODY:
        mix.add(beat * BEAT, length * BEAT + 1.8, bell(note, 0.22))
    return mix.samples


def main():
    root = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..")
    out = sys.argv[1] if len(sys.argv) > 1 else os.path.join(root, "content", "sounds")
    os.makedirs(out, exist_ok=True)
    write_wav(os.path.join(out, "Button.wav"), EFFECT_RATE, button(), 0.6)
    write_wav(os.path.join(out, "ButtonClick.wav"), EFFECT_RATE, button_click(), 0.5)
    write_wav(os.path.join(out, "Refuse.wav"), EFFECT_RATE, refuse(), 0.4)
    write_wav(os.path.join(out, "NewBest.wav"), EFFECT_RATE, new_best(), 0.6)
    write_wav(os.path.join(out, "music_loop.wav"), MUSIC_RATE, music(), 0.7)
    print(f"sounds written to {os.path.abspath(out)}")


if __name__ == "__main__":
    main()
