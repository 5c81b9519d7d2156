"""Prints ImageMagick draw commands for a scatter of soft circles; the seed gives each background its own."""
import random
import sys

rng = random.Random(int(sys.argv[1]))
parts = []
for _ in range(26):
    x, y, r = rng.randint(0, 540), rng.randint(0, 960), rng.randint(12, 70)
    parts.append(f"circle {x},{y} {x + r},{y}")
print(" ".join(parts))
