#!/usr/bin/env python3
"""Makes the release's icon files from the game's icon, content/Img/icon.png (drawn from the picture
manifest by tools/art): tower.png (256 px, for Linux), tower.ico (Windows: 16 to 256 px) and
tower.icns (macOS: 16 to 512 px), every size as PNG inside. Needs ImageMagick's convert (Debian:
imagemagick) to scale. Run it after the icon changes and commit what it writes."""
import os
import struct
import subprocess
import sys
import tempfile

here = os.path.dirname(os.path.abspath(__file__))
source = os.path.join(here, '..', '..', 'content', 'Img', 'icon.png')


def scaled(size, folder):
    out = os.path.join(folder, f'{size}.png')
    # -strip: no time stamps, so the same icon gives the same files
    subprocess.run(['/usr/bin/convert', source, '-resize', f'{size}x{size}', '-strip', 'PNG32:' + out], check=True)
    with open(out, 'rb') as f:
        return f.read()


def ico(images):
    """ICONDIR, one ICONDIRENTRY a size (0 means 256), then the PNG data."""
    head = struct.pack('<HHH', 0, 1, len(images))
    offset = 6 + 16 * len(images)
    entries, data = b'', b''
    for size, png in images:
        side = 0 if size >= 256 else size
        entries += struct.pack('<BBBBHHII', side, side, 0, 0, 1, 32, len(png), offset + len(data))
        data += png
    return head + entries + data


def icns(images):
    """'icns', its length, then one element a size: its type, its length and the PNG."""
    kinds = {16: b'icp4', 32: b'icp5', 64: b'icp6', 128: b'ic07', 256: b'ic08', 512: b'ic09'}
    body = b''.join(kinds[size] + struct.pack('>I', 8 + len(png)) + png for size, png in images)
    return b'icns' + struct.pack('>I', 8 + len(body)) + body


def main():
    with tempfile.TemporaryDirectory() as folder:
        sizes = {s: scaled(s, folder) for s in (16, 32, 48, 64, 128, 256, 512)}
    with open(os.path.join(here, 'tower.png'), 'wb') as f:
        f.write(sizes[256])
    with open(os.path.join(here, 'tower.ico'), 'wb') as f:
        f.write(ico([(s, sizes[s]) for s in (16, 32, 48, 256)]))
    with open(os.path.join(here, 'tower.icns'), 'wb') as f:
        f.write(icns([(s, sizes[s]) for s in (16, 32, 64, 128, 256, 512)]))
    print('wrote tower.png, tower.ico, tower.icns')


if __name__ == '__main__':
    sys.exit(main())
