#!/usr/bin/env bash
# Recomputes vectors.tsv with openssl alone, independently of the code under test.
# Usage: ./make-vectors.sh > vectors.tsv
set -euo pipefail
export LC_ALL=C.UTF-8

name_password='b8e2a6c0f4d71953e5b7c9a1d3f60824'
key_password='7a5c1e9b3d0f6284c2e8a4b6d0c3f517'
salt_hex='5a71036c28e49b40'

pbkdf2() { # password, length -> lower-case hex
  openssl kdf -keylen "$2" -kdfopt digest:SHA1 -kdfopt "pass:$1" -kdfopt "hexsalt:$salt_hex" \
    -kdfopt iter:1000 PBKDF2 | tr -d ':\n' | tr 'A-F' 'a-f'
}
md5hex() { printf '%s' "$1" | openssl dgst -md5 -r | cut -c1-32; }

suffix=$(pbkdf2 "$name_password" 16 | xxd -r -p | base64 -w0)
material=$(pbkdf2 "$key_password" 48)
key=${material:0:64}
iv=${material:64:32}

entry_name() { md5hex "$1$suffix"; }
stored() { printf '%s' "$1$(md5hex "$1")" | openssl enc -aes-256-cbc -K "$key" -iv "$iv" -base64 -A; }

printf '# kind\tinput\texpected (made by make-vectors.sh)\n'
for k in KEY_LOGIN_STATE KEY_UNIQUE_ID KEY_PLAY_COUNT key_play_count 'PlayerPrefsArray:Int:L:scores' \
         'PlayerPrefsArray:Int:scores0' 'Quaternion:spin-x' '저장 키'; do
  printf 'name\t%s\t%s\n' "$k" "$(entry_name "$k")"
done
for v in 0 2 -5 2147483647; do printf 'int\t%s\t%s\n' "$v" "$(stored "$v")"; done
for v in 0.5 1E-05 -0.3333333 1.234568E+07 1234567 0.0001; do printf 'float\t%s\t%s\n' "$v" "$(stored "$v")"; done
for v in True False; do printf 'bool\t%s\t%s\n' "$v" "$(stored "$v")"; done
for v in '' 'player-7f3a' '로봇이 우주선으로 날아간다' '{"Stage":[1,2],"Name":"가나다"}'; do
  printf 'string\t%s\t%s\n' "$v" "$(stored "$v")"
done

# The derived material itself: the entry-name suffix (Base64), the AES key and IV (hex).
printf 'derived\tsuffix\t%s\n' "$suffix"
printf 'derived\tkey\t%s\n' "$key"
printf 'derived\tiv\t%s\n' "$iv"

# The stand-alone text cipher: caller-given Base64 key and IV (AES-128 here, the key's length picks the size).
aes_key=000102030405060708090a0b0c0d0e0f
aes_iv=f0f1f2f3f4f5f6f7f8f9fafbfcfdfeff
printf 'aeskey\t%s\t%s\n' "$(printf '%s' "$aes_key" | xxd -r -p | base64 -w0)" "$(printf '%s' "$aes_iv" | xxd -r -p | base64 -w0)"
for v in 'hello' '로봇'; do
  printf 'aes\t%s\t%s\n' "$v" "$(printf '%s' "$v" | openssl enc -aes-128-cbc -K "$aes_key" -iv "$aes_iv" -base64 -A)"
done
