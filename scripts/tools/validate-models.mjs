// Runs the glTF validator over every built model (the builder's cache keeps them unencrypted)
// and prints one line per model; exits with 1 when any has an error.
import { readFileSync, readdirSync, existsSync } from 'node:fs';
import { join } from 'node:path';
import { createRequire } from 'node:module';

const require = createRequire(join(process.env.VALIDATOR_DIR, 'package.json'));
const validator = require('gltf-validator');
const cache = process.argv[2];
let failed = 0, checked = 0;
for (const unit of readdirSync(cache).filter(u => u.startsWith('sword-')).sort()) {
  const index = JSON.parse(readFileSync(join(cache, unit, 'index.json'), 'utf8'));
  const at = index.entries.findIndex(e => e.type === 'model');
  const file = join(cache, unit, String(at).padStart(3, '0') + '.bin');
  if (at < 0 || !existsSync(file)) continue;
  const report = await validator.validateBytes(new Uint8Array(readFileSync(file)), { maxIssues: 20 });
  const { numErrors, numWarnings, numInfos, messages } = report.issues;
  checked++;
  if (numErrors > 0) failed++;
  console.log(`${index.entries[at].address}: ${numErrors} errors, ${numWarnings} warnings, ${numInfos} infos`);
  for (const m of messages.filter(m => m.severity <= 1)) console.log(`  ${m.severity === 0 ? 'error' : 'warning'} ${m.code} at ${m.pointer ?? ''}: ${m.message}`);
}
if (checked === 0) { console.error('No built models found; run bash scripts/setup.sh first.'); process.exit(1); }
process.exit(failed > 0 ? 1 : 0);
