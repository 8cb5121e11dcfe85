#!/usr/bin/env python3
# Simulates the suit colours of the card faces (tools/Velmoran.Art/pictures/CardArt.cs) under full
# protanopia, deuteranopia and tritanopia (Machado, Oliveira and Fernandes 2009, severity 1, in linear
# RGB) and prints the smallest CIE76 distance (Lab) between any two suits, for the red-and-black faces
# and the four-colour faces. Keep the colours here as they are in CardArt.cs.
import itertools, math
M = {
 'normal': [[1,0,0],[0,1,0],[0,0,1]],
 'protanopia': [[0.152286,1.052583,-0.204868],[0.114503,0.786281,0.099216],[-0.003882,-0.048116,1.051998]],
 'deuteranopia': [[0.367322,0.860646,-0.227968],[0.280085,0.672501,0.047413],[-0.011820,0.042940,0.968881]],
 'tritanopia': [[1.255528,-0.076749,-0.178779],[-0.078411,0.930809,0.147602],[0.004733,0.691367,0.303900]],
}
def lin(c): c/=255; return c/12.92 if c<=0.04045 else ((c+0.055)/1.055)**2.4
def lab(rgb):
    r,g,b=rgb
    x=0.4124*r+0.3576*g+0.1805*b; y=0.2126*r+0.7152*g+0.0722*b; z=0.0193*r+0.1192*g+0.9505*b
    def f(t): return t**(1/3) if t>0.008856 else 7.787*t+16/116
    fx,fy,fz=f(x/0.95047),f(y/1.0),f(z/1.08883)
    return (116*fy-16,500*(fx-fy),200*(fy-fz))
def sim(hexc,m):
    v=[lin(int(hexc[i:i+2],16)) for i in (0,2,4)]
    return tuple(min(1,max(0,sum(m[r][k]*v[k] for k in range(3)))) for r in range(3))
sets={'red-black':{'hearts':'C4122F','diamonds':'C4122F','clubs':'1A1A26','spades':'1A1A26'},
      'four-colour':{'hearts':'D55E00','diamonds':'0072B2','clubs':'009E73','spades':'1A1A26'}}
for name,s in sets.items():
    for vision,m in M.items():
        labs={k:lab(sim(v,m)) for k,v in s.items()}
        pairs=[(math.dist(labs[a],labs[b]),a,b) for a,b in itertools.combinations(labs,2)]
        d,a,b=min(pairs)
        print(f"{name:12} {vision:13} closest pair {a}/{b}: dE76 {d:5.1f}")
