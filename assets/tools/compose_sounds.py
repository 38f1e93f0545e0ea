#!/usr/bin/env python3
"""Writes the note-sequence sources of assets/bundles/sound (music and effects).

The JSON files are the sources the bundle builder reads; this script is how they were first
composed (chord arpeggios and repeated patterns are easier to write here). Re-running it
overwrites hand edits of those files. Checks that every bar of a loop is four beats long."""
import json, re
def beats(s):
    t=0
    for tok in s.replace('|',' ').split():
        t+= float(tok.split(':')[1]) if ':' in tok else 1
    return t
def bars(s):
    out=[]
    for b in s.split('|'):
        out.append(beats(b))
    return out
def arp(chords, pattern=(0,1,2,3,2,1,2,1), step=0.5):
    out=[]
    for c in chords:
        tones=c.split('+')
        out.append(' '.join(f"{tones[i%len(tones)] if i<len(tones) else tones[i%len(tones)]}:{step}" for i in pattern))
    return ' | '.join(out)
def write(path, seq):
    for t in seq['tracks']:
        b=bars(t['notes'])
        if seq.get('loop'):
            assert seq['beats'] % beats(t['notes']) == 0 or beats(t['notes'])==seq['beats'], (path, t['instrument'], beats(t['notes']))
            assert all(abs(x-4)<1e-9 for x in b), (path, t['instrument'], b)
    open(path,'w').write(json.dumps(seq, indent=2, ensure_ascii=False)+'\n')

pad = dict(wave="soft", attack=0.25, decay=1.0, sustain=0.7, release=0.6, gain=0.16, cutoff=1800, legato=1.0)
bell = dict(wave="bell", attack=0.006, decay=0.5, sustain=0.25, release=0.4, gain=0.42, legato=0.85, cutoff=3200)
pluck = dict(wave="pluck", attack=0.004, decay=0.25, sustain=0.0, release=0.15, gain=0.22, legato=0.9)
bass = dict(wave="triangle", attack=0.01, decay=0.3, sustain=0.6, release=0.12, gain=0.42, cutoff=900, legato=0.85)
lead = dict(wave="triangle", attack=0.01, decay=0.3, sustain=0.7, release=0.15, gain=0.40, vibrato=0.004, legato=0.9)
hat = dict(wave="hat", attack=0.001, decay=0.05, sustain=0.0, release=0.04, gain=0.18, legato=0.3)
kick = dict(wave="kick", attack=0.001, decay=0.2, sustain=0.0, release=0.1, gain=0.55, legato=0.5)
snare = dict(wave="snare", attack=0.001, decay=0.12, sustain=0.0, release=0.08, gain=0.22, legato=0.5)
import os
B=os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', 'bundles', 'sound') + '/'

# LoginBgm: C major, calm and welcoming
ch=["C4+E4+G4","A3+C4+E4","F3+A3+C4","G3+B3+D4"]
write(B+'bg/LoginBgm.json', dict(tempo=90, beats=48, loop=True, sampleRate=22050, peak=0.6,
 echo=dict(delay=0.333, feedback=0.3, mix=0.18),
 instruments=dict(pad=pad, bell=bell, pluck=pluck, bass=bass),
 tracks=[
  dict(instrument="bell", notes="E5:1 G5:1 C6:1 G5:1 | A5:1.5 G5:0.5 E5:2 | F5:1 A5:1 C6:1 A5:1 | G5:3 R:1 | E5:1 D5:1 C5:1 E5:1 | A4:1 C5:1 E5:2 | F5:1 E5:1 D5:1 C5:1 | D5:3 R:1 | E5:1 G5:1 A5:1 G5:1 | E5:1 C5:1 A4:2 | F4:1 A4:1 C5:1 D5:1 | D5:2 B4:1 G4:1"),
  dict(instrument="pad", notes=' | '.join(c+":4" for c in ch)),
  dict(instrument="pluck", notes=arp([c.replace('4','5').replace('3','4') for c in ch])),
  dict(instrument="bass", notes="C3:2 G2:2 | A2:2 E2:2 | F2:2 C3:2 | G2:2 D3:2"),
 ]))

# MainBgm: G major, cheerful
ch=["G3+B3+D4","A3+D4+F#4","G3+B3+E4","G3+C4+E4"]
write(B+'bg/MainBgm.json', dict(tempo=108, beats=64, loop=True, sampleRate=22050, peak=0.6,
 echo=dict(delay=0.278, feedback=0.25, mix=0.15),
 instruments=dict(pad=pad, lead=lead, pluck=pluck, bass=bass, hat=hat, kick=dict(kick, gain=0.35)),
 tracks=[
  dict(instrument="lead", notes="D5:1 G5:1 B5:1 A5:1 | A5:1.5 F#5:0.5 D5:2 | E5:1 G5:1 B5:1 G5:1 | A5:3 R:1 | B5:1 A5:1 G5:1 D5:1 | F#5:1 A5:1 D6:2 | B5:1 G5:1 E5:1 G5:1 | E5:2 D5:2 | G5:0.5 A5:0.5 B5:1 D6:1 B5:1 | A5:1 F#5:1 A5:2 | G5:1 E5:1 B4:1 E5:1 | C5:1 E5:1 G5:2 | B4:1 D5:1 G5:1 B5:1 | A5:1 D6:1 A5:1 F#5:1 | G5:1.5 F#5:0.5 E5:1 B4:1 | C5:1 E5:1 D5:2"),
  dict(instrument="pad", notes=' | '.join(c+":4" for c in ch)),
  dict(instrument="pluck", notes=arp([c.replace('4','5').replace('3','4') for c in ch], pattern=(0,2,1,2,0,2,1,2))),
  dict(instrument="bass", notes="G2:1 R:0.5 G2:0.5 D3:1 G2:1 | D2:1 R:0.5 D2:0.5 A2:1 D2:1 | E2:1 R:0.5 E2:0.5 B2:1 E2:1 | C2:1 R:0.5 C2:0.5 G2:1 C3:1"),
  dict(instrument="hat", notes="R:0.5 C5:0.5 R:0.5 C5:0.5 R:0.5 C5:0.5 R:0.5 C5:0.5"),
  dict(instrument="kick", notes="C2:2 C2:2"),
 ]))

# Homeland: F major, calm
ch=["F3+A3+C4","D3+F3+A3","Bb2+D3+F3","C3+E3+G3"]
write(B+'bg/Homeland.json', dict(tempo=84, beats=48, loop=True, sampleRate=22050, peak=0.55,
 echo=dict(delay=0.357, feedback=0.3, mix=0.2),
 instruments=dict(pad=dict(pad, gain=0.2), bell=dict(bell, gain=0.38), pluck=dict(pluck, gain=0.2), bass=dict(bass, gain=0.32)),
 tracks=[
  dict(instrument="bell", notes="A4:2 C5:2 | D5:3 C5:1 | Bb4:2 D5:1 C5:1 | G4:4 | A4:1 C5:1 F5:2 | E5:1 D5:1 A4:2 | Bb4:1 C5:1 D5:1 F5:1 | E5:4 | F5:2 E5:1 C5:1 | D5:2 A4:2 | Bb4:1 A4:1 G4:1 Bb4:1 | C5:2 G4:2"),
  dict(instrument="pad", notes=' | '.join(c+":4" for c in ch), transpose=12),
  dict(instrument="pluck", notes=arp([c for c in ch], pattern=(0,1,2,1), step=1), transpose=12),
  dict(instrument="bass", notes="F2:4 | D2:4 | Bb1:4 | C2:4"),
 ]))

# StoreBgm: D major, playful
ch=["D4+F#4+A4","B3+D4+F#4","G3+B3+D4","A3+C#4+E4"]
write(B+'bg/StoreBgm.json', dict(tempo=116, beats=64, loop=True, sampleRate=22050, peak=0.66,
 echo=dict(delay=0.259, feedback=0.2, mix=0.12),
 instruments=dict(bell=dict(bell, gain=0.38, decay=0.25, sustain=0.1), marimba=dict(pluck, gain=0.3), pad=dict(pad, gain=0.12), bass=dict(bass, legato=0.5), hat=hat),
 tracks=[
  dict(instrument="bell", notes="F#5:0.5 A5:0.5 F#5:0.5 D5:0.5 A4:1 D5:1 | B4:0.5 D5:0.5 F#5:0.5 D5:0.5 B4:2 | G4:0.5 B4:0.5 D5:0.5 G5:0.5 F#5:1 E5:1 | E5:1 C#5:1 A4:2 | D5:0.5 E5:0.5 F#5:0.5 A5:0.5 B5:1 A5:1 | F#5:1 D5:1 B4:2 | D5:0.5 D5:0.5 B4:0.5 D5:0.5 G5:1 F#5:1 | E5:3 R:1 | F#5:0.5 A5:0.5 F#5:0.5 D5:0.5 A4:1 D5:1 | B4:0.5 D5:0.5 F#5:0.5 D5:0.5 B4:2 | G4:0.5 B4:0.5 D5:0.5 G5:0.5 F#5:1 E5:1 | E5:1 G5:1 F#5:1 E5:1 | D5:0.5 E5:0.5 F#5:0.5 A5:0.5 B5:1 A5:1 | A5:1 F#5:1 D5:2 | G5:0.5 F#5:0.5 E5:0.5 D5:0.5 C#5:1 E5:1 | D5:2 A4:1 R:1"),
  dict(instrument="marimba", notes=' | '.join(f"R:0.5 {c}:0.5 R:0.5 {c}:0.5 R:0.5 {c}:0.5 R:0.5 {c}:0.5" for c in ch)),
  dict(instrument="pad", notes=' | '.join(c+":4" for c in ch)),
  dict(instrument="bass", notes="D2:1 A2:1 D3:1 A2:1 | B1:1 F#2:1 B2:1 F#2:1 | G1:1 D2:1 G2:1 D2:1 | A1:1 E2:1 A2:1 C#3:1"),
  dict(instrument="hat", notes="C5:1 C5:1 C5:1 C5:0.5 C5:0.5"),
 ]))

# BattleBgm: lively, A minor to C major colours, with drums
ch=["A3+C4+E4","F3+A3+C4","G3+C4+E4","G3+B3+D4"]
write(B+'bg/BattleBgm.json', dict(tempo=132, beats=64, loop=True, sampleRate=22050, peak=0.62,
 echo=dict(delay=0.227, feedback=0.2, mix=0.1),
 instruments=dict(lead=dict(lead, wave="soft", cutoff=3000, gain=0.36, vibrato=0.003, decay=0.2, sustain=0.55), pad=dict(pad, gain=0.13),
   bass=dict(pluck, gain=0.42, decay=0.2), kick=kick, snare=snare, hat=hat),
 tracks=[
  dict(instrument="lead", notes="A4:0.5 C5:0.5 E5:0.5 A5:0.5 G5:1 E5:1 | F5:0.5 E5:0.5 D5:0.5 C5:0.5 A4:2 | G4:0.5 C5:0.5 E5:0.5 G5:0.5 A5:1 G5:1 | D5:1 G5:1 B4:2 | A5:1 A5:0.5 B5:0.5 C6:1 A5:1 | C6:0.5 A5:0.5 F5:1 A5:2 | G5:0.5 E5:0.5 C5:0.5 E5:0.5 G5:1 C6:1 | B5:3 R:1 | E5:1 A5:1 E5:1 C5:1 | F5:1 A5:1 C6:2 | C6:0.5 B5:0.5 A5:0.5 G5:0.5 E5:1 G5:1 | D5:1 E5:1 D5:1 B4:1 | A4:0.5 B4:0.5 C5:0.5 E5:0.5 A5:2 | F5:0.5 G5:0.5 A5:0.5 C6:0.5 A5:2 | G5:1 E5:1 C5:1 E5:1 | D5:1 B4:1 G4:1 B4:1"),
  dict(instrument="pad", notes=' | '.join(c+":4" for c in ch)),
  dict(instrument="bass", notes=' | '.join(' '.join(f"{r}2:0.5 {r}3:0.5" for _ in range(4)) for r in "AFCG")),
  dict(instrument="kick", notes="C2:1 R:1 C2:1 R:0.5 C2:0.5"),
  dict(instrument="snare", notes="R:1 D3:1 R:1 D3:1"),
  dict(instrument="hat", notes="R:0.5 C5:0.5 R:0.5 C5:0.5 R:0.5 C5:0.5 R:0.5 C5:0.5"),
 ]))

fx = lambda tempo, instruments, tracks, peak=0.75: dict(tempo=tempo, loop=False, sampleRate=44100, peak=peak, instruments=instruments, tracks=tracks)
blip = dict(wave="sine", attack=0.002, decay=0.04, sustain=0.0, release=0.03, gain=0.6, legato=0.6)
chime = dict(bell, decay=0.25, sustain=0.1, release=0.25, legato=0.7, cutoff=4500)
soft = dict(wave="triangle", attack=0.005, decay=0.15, sustain=0.3, release=0.12, gain=0.6, cutoff=2500, legato=0.8)
write(B+'small/Tap.json', fx(240, dict(blip=blip), [dict(instrument="blip", notes="E6:0.25 A6:0.25")], peak=0.6))
write(B+'small/Confirm.json', fx(200, dict(chime=chime), [dict(instrument="chime", notes="C5:0.5 G5:1")], peak=0.7))
write(B+'small/Cancel.json', fx(200, dict(soft=soft), [dict(instrument="soft", notes="G5:0.5 D5:1")], peak=0.65))
write(B+'mediem/AnswerWin.json', fx(180, dict(chime=dict(chime, release=0.5), pad=dict(pad, attack=0.02, gain=0.3)),
   [dict(instrument="chime", notes="C5:0.5 E5:0.5 G5:0.5 C6:1.5"), dict(instrument="pad", notes="R:1.5 C5+E5+G5:1.5")]))
write(B+'mediem/AnswerLose.json', fx(120, dict(soft=dict(soft, vibrato=0.006, release=0.3, sustain=0.5)),
   [dict(instrument="soft", notes="G4:0.5 F#4:0.5 F4:1.5")], peak=0.6))
write(B+'mediem/Buy.json', fx(220, dict(coin=dict(lead, wave="soft", cutoff=4000, gain=0.45, attack=0.003, decay=0.2, sustain=0.3, release=0.2, vibrato=0), sparkle=dict(chime, gain=0.25)),
   [dict(instrument="coin", notes="B5:0.5 E6:1.5"), dict(instrument="sparkle", notes="R:0.5 E6:0.5 B6:1")]))
write(B+'mediem/UpGrade.json', fx(300, dict(chime=dict(chime, release=0.4), pad=dict(pad, attack=0.05, gain=0.3, release=0.6)),
   [dict(instrument="chime", notes="C5:0.5 E5:0.5 G5:0.5 C6:0.5 E6:0.5 G6:2"), dict(instrument="pad", notes="R:2.5 C5+E5+G5+C6:2.5")]))
print("ok")
