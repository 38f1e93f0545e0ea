"""Writes the pictures packaged beside the scenes (assets/packaged/*.svg), shown before the bundles
load: sky, sun, cloud, the pets peeking over the front meadow, the spinner and the rounded progress
bar with its nine-slice sidecars. Pets and cloud are taken from the bundle art; run after make_art.py.

    python3 assets/packaged/make_packaged.py
"""
import json, math, os, re
HERE=os.path.dirname(os.path.abspath(__file__))
B=os.path.join(HERE, '..', 'bundles', 'image', '')
O=os.path.join(HERE, '')
def inner(path):
    s=open(path).read()
    return re.sub(r'^<svg[^>]*>','',s).replace('</svg>','')
def svg(w,h,body): return f'<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}" viewBox="0 0 {w} {h}">{body}</svg>'
def write(name,w,h,body,slice=None):
    open(O+name+'.svg','w').write(svg(w,h,body)+'\n')
    if slice: open(O+name+'.slice.json','w').write(json.dumps(slice,separators=(',',':'))+'\n')

# sky: gradient, a far hill, sparkles; sun, clouds and pets are their own pictures
sky=('<defs><linearGradient id="sky" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#6EC6FF"/>'
     '<stop offset="0.7" stop-color="#C7EAFF"/><stop offset="1" stop-color="#E8F7FF"/></linearGradient></defs>'
     '<rect x="0" y="0" width="1334" height="750" fill="url(#sky)"/>')
for x,y,r in [(250,300,5),(520,90,4),(760,230,6),(1010,330,4),(1230,110,5),(90,420,4),(640,380,3)]:
    sky+=f'<path d="M{x} {y-2*r}Q{x} {y} {x+2*r} {y}Q{x} {y} {x} {y+2*r}Q{x} {y} {x-2*r} {y}Q{x} {y} {x} {y-2*r}Z" fill="#FFFFFF" opacity="0.8"/>'
sky+='<path d="M0 540Q260 450 560 520Q860 590 1100 500Q1240 450 1334 480V750H0Z" fill="#8FDB6E"/>'
sky+='<path d="M0 600Q330 540 690 590Q1010 630 1334 560V750H0Z" fill="#7AD15C"/>'
write('sky',1334,750,sky)

# sun with a face
sun=''
cx=cy=130
for i in range(12):
    a=math.radians(i*30); a1=a-0.2; a2=a+0.2
    p=[(cx+84*math.cos(a1),cy+84*math.sin(a1)),(cx+124*math.cos(a),cy+124*math.sin(a)),(cx+84*math.cos(a2),cy+84*math.sin(a2))]
    sun+='<polygon points="'+' '.join(f'{x:.2f},{y:.2f}' for x,y in p)+'" fill="#FFC928" stroke="#D98A00" stroke-width="4" stroke-linejoin="round"/>'
sun+=f'<circle cx="{cx}" cy="{cy}" r="78" fill="#FFC928" stroke="#D98A00" stroke-width="6"/>'
sun+=f'<circle cx="{cx}" cy="{cy}" r="62" fill="#FFD84A"/>'
sun+=f'<path d="M{cx-46} {cy-30}Q{cx-20} {cy-62} {cx+20} {cy-58}" fill="none" stroke="#FFFFFF" stroke-width="10" stroke-linecap="round" opacity="0.55"/>'
sun+=f'<ellipse cx="{cx-24}" cy="{cy-6}" rx="8" ry="11" fill="#35405A"/><ellipse cx="{cx+24}" cy="{cy-6}" rx="8" ry="11" fill="#35405A"/>'
sun+=f'<circle cx="{cx-21}" cy="{cy-10}" r="3" fill="#FFFFFF"/><circle cx="{cx+27}" cy="{cy-10}" r="3" fill="#FFFFFF"/>'
sun+=f'<ellipse cx="{cx-42}" cy="{cy+16}" rx="12" ry="7" fill="#FF7E9D" opacity="0.55"/><ellipse cx="{cx+42}" cy="{cy+16}" rx="12" ry="7" fill="#FF7E9D" opacity="0.55"/>'
sun+=f'<path d="M{cx-20} {cy+18}Q{cx} {cy+38} {cx+20} {cy+18}" fill="none" stroke="#35405A" stroke-width="6" stroke-linecap="round"/>'
write('sun',260,260,sun)

open(O+'cloud.svg','w').write(open(B+'decoration/cloud.svg').read().strip()+'\n')

# pets peeking over the front meadow, facing the middle
pets=''
for name,x,y,s in [('duck-right',40,0,0.72),('turtle-right',250,8,0.66),('sea-left',870,0,0.68),('parrot-left',1060,0,0.74)]:
    pets+=f'<g transform="translate({x} {y}) scale({s})">{inner(B+"actors/"+name+".svg")}</g>'
pets+='<path d="M0 170Q220 120 470 165Q700 205 900 160Q1120 110 1334 150V300H0Z" fill="#6CCB4E"/>'
pets+='<path d="M0 170Q220 120 470 165Q700 205 900 160Q1120 110 1334 150" fill="none" stroke="#3A9330" stroke-width="4"/>'
pets+='<path d="M0 240Q330 200 690 236Q1010 262 1334 220V300H0Z" fill="#5DBE41"/>'
def flower(x,y,c):
    f=f'<path d="M{x} {y}V{y+26}" stroke="#3A9330" stroke-width="4"/>'
    for k in range(5):
        a=math.radians(k*72)
        f+=f'<circle cx="{x+9*math.cos(a):.2f}" cy="{y+9*math.sin(a):.2f}" r="7" fill="{c}"/>'
    return f+f'<circle cx="{x}" cy="{y}" r="5" fill="#FFC928"/>'
for x,y,c in [(120,200,'#FF6B6B'),(330,250,'#FFC928'),(560,205,'#A77BF3'),(760,245,'#FF6B6B'),(1000,200,'#FFFFFF'),(1220,245,'#A77BF3')]:
    pets+=flower(x,y,c)
write('pets',1334,300,pets)

# spinner: the loading dots in sky and sun
sp=''
for i in range(8):
    a=math.radians(-90+i*45); r=8+i*0.9
    col='#4FB3F6' if i%2==0 else '#FFC928'
    sp+=f'<circle cx="{48+34*math.cos(a):.2f}" cy="{48+34*math.sin(a):.2f}" r="{r:.1f}" fill="{col}" stroke="#FFFFFF" stroke-width="3" opacity="{0.3+i*0.1:.2f}"/>'
write('spinner',96,96,sp)

# rounded progress bar: white track with a sky outline, sun fill with a gloss band
track=('<rect x="2" y="6" width="116" height="36" rx="18" ry="18" fill="#2379C4"/>'
       '<rect x="2" y="2" width="116" height="38" rx="19" ry="19" fill="#FFFFFF" stroke="#2379C4" stroke-width="4"/>'
       '<rect x="8" y="8" width="104" height="8" rx="4" ry="4" fill="#C7EAFF" opacity="0.8"/>')
write('bar-track',120,44,track,{"left":28,"bottom":20,"right":28,"top":20})
fill=('<rect x="1.5" y="1.5" width="97" height="29" rx="14.5" ry="14.5" fill="#FFC928" stroke="#D98A00" stroke-width="3"/>'
      '<rect x="10" y="5" width="80" height="8" rx="4" ry="4" fill="#FFFFFF" opacity="0.32"/>')
write('bar-fill',100,32,fill,{"left":16,"bottom":14,"right":16,"top":14})
